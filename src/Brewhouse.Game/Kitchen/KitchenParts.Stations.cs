// The references each station's part of the kitchen keeps, gathered in one place so that the
// wiring check after the build can name what is missing.
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

public sealed partial class KitchenParts
{
    // The sanitation station's share of the kitchen's references.
    public SanitizationStation Sanitation = null!;

    /// <summary>The water jet's painter: it wets the equipment where the water hits.</summary>
    public Cleaner SanitationCleaner = null!;

    /// <summary>The marks where the soap and the water land.</summary>
    public SprayMarker SoapAim = null!, WaterAim = null!;

    // The malt station's share of the kitchen's references.
    public MaltPreperationStation Malt = null!;
    public MaltTower[] MaltTowers = Array.Empty<MaltTower>();

    public HintLine? MaltHintLine;
    public MaltPullGauge? MaltPullGauge;
    public HintLine? StoveHintLine;

    // The stove's share of the kitchen's references.
    public StoveStation Stove = null!;
    public InsidePot PotContents = null!;

    // The brewing container and fermentation stations' share of the kitchen's references.
    public BrewingContainerStation BrewingContainer = null!;
    public FermantationStation Fermentation = null!;
    public CupboardDoors CupboardDoors = null!;
    public HintLine? FermentationHintLine;

    // The bottling station's share of the kitchen's references.
    public BottlingStation Bottling = null!;
    public SiphonBeer BottleFill = null!;
    public SceneObject BottleNeck = null!;
    public Transform SiphonTip = null!;
    public HintLine BottlingHintLine = null!;
    /// <summary>A pressing stroke has ended with the cap not yet on (the hint asks for another).</summary>
    public bool CapStrokeEnded;

    // The pouring station's share of the kitchen's references.
    public PouringBeerStation Pouring = null!;
    public HintLine PouringHintLine = null!;
}
