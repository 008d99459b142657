using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Stove;

/// <summary>
/// The inside of the brew pot: water from a hose raises the liquid surface, which glides up to the
/// amount and grows more opaque as the pot fills; a full pot sends the stove on to the sack.
/// </summary>
public sealed class InsidePot : Behaviour
{
    public const string WaterTag = "Water";
    public const string AlphaAddProperty = "_AlphaAdd";
    public const float LevelFactor = 2f;
    public const float EmptyAlpha = 0.2f;
    public const float FullAlpha = 0.7f;

    // Water
    public SceneObject beerLevel = null!;
    public float waterLevelAmount;
    public float waterLevelGoal;
    public float waterPerParticle;
    public Color waterColor;

    private ReportCredit reports = new();

    private float waterStartLevel;
    private Material beerMaterial = null!;
    private StoveStation? stoveStation;

    protected override void OnCloned(Component original, CloneMap map) => reports = new();

    /// <summary>World height of the surface when the pot was empty.</summary>
    public float WaterStartLevel => waterStartLevel;

    protected override void OnFirstFrame()
    {
        waterStartLevel = beerLevel.Transform.Position.Y;
        beerMaterial = beerLevel.Find<Renderer>()!.Material!;
        beerMaterial.SetColor(StoveStation.BeerColorProperty, waterColor);
        stoveStation = GameController.Instance?.stoveStation;
    }

    protected override void OnParticleHit(SceneObject other)
    {
        if (other.CompareTag(WaterTag) && waterLevelAmount < waterLevelGoal)
            waterLevelAmount += waterPerParticle * reports.Next(Time, other); // a report a frame, counted per 1/60 s
    }

    protected override void OnFrame()
    {
        // The boil owns the surface: it bubbles there, so the level holds still.
        if (stoveStation?.currentStep == StoveStation.Step.boil) return;

        var t = beerLevel.Transform;
        var p = t.Position;
        var goal = new Vector3(p.X, waterStartLevel + waterLevelAmount, p.Z);
        t.Position = MathUtil.Lerp(p, goal, LevelFactor * Time.FrameTime);

        // A goal of zero or less counts as a full pot rather than dividing by it.
        float fill = waterLevelGoal > 0f ? waterLevelAmount / waterLevelGoal : 1f;
        beerMaterial.SetFloat(AlphaAddProperty, MathUtil.Lerp(EmptyAlpha, FullAlpha, fill));

        if (stoveStation is not null && stoveStation.currentStep == StoveStation.Step.fillWater && waterLevelAmount >= waterLevelGoal)
            stoveStation.currentStep = StoveStation.Step.addSack;
    }
}
