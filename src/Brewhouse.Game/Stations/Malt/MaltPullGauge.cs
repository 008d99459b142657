using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Malt;

/// <summary>
/// While the lever is pulled and no malt has come yet, a track hangs down from where the press began
/// to where the malt starts (a third of the window's height of downward drag, where the lever amount
/// reaches the first grain), filling as the pointer goes down: a player sees how far is far enough
/// instead of letting go short of it with an empty sack. It goes once the first grain drops or the
/// pointer is let go.
/// </summary>
public sealed class MaltPullGauge : Behaviour
{
    public MaltPreperationStation station = null!;
    public Canvas canvas = null!;
    /// <summary>The track, anchored bottom-left of the canvas, its pivot at its top middle.</summary>
    public UiElement track = null!;
    /// <summary>The track's fill, a child anchored to the track's top; its height follows the pull.</summary>
    public UiElement fill = null!;
    /// <summary>The tag beside the end bar: right of it, or left where the window's edge is near.</summary>
    public UiElement? tag;

    /// <summary>Canvas units between the end bar and its tag.</summary>
    public const float TagGap = 6f;

    private Vector2 pressedAt;

    /// <summary>The share of the needed pull made so far (0 to 1), or null while the gauge is hidden.</summary>
    public float? Shown { get; private set; }

    /// <summary>Lever amount at which the first grain drops: floor(amount × pieces per lever) reaches 1.</summary>
    public static float Needed => 1f / MaltPreperationStation.PiecesPerLever;

    protected override void OnFirstFrame() => track.Object.Active = false;

    protected override void OnFrame()
    {
        var gc = GameController.Instance;
        var pointer = Runtime.Pointer;
        if (pointer.Pressed) pressedAt = pointer.Position;
        bool on = gc is not null && gc.currentStation == GameController.Station.prepMalt
            && station.CurrentStep == MaltPreperationStation.Step.dispenseMalt && station.SelectedTower is { isSelected: true }
            && pointer.Held && station.DroppedCount == 0;
        Shown = on ? MathUtil.Clamp01(station.AnimState / Needed) : null;
        track.Object.Active = on;
        if (Shown is not { } share) return;
        float scale = MathF.Max(1e-3f, canvas.Scale);
        float length = Needed * Runtime.Screen.Height / scale;
        track.AnchoredPosition = pressedAt / scale;
        track.Size = new Vector2(track.Size.X, length);
        fill.Size = new Vector2(fill.Size.X, MathF.Max(fill.Size.X, length * share));
        if (tag is not null)
        {
            bool left = pressedAt.X / scale + track.Size.X + TagGap + tag.Size.X > Runtime.Screen.Width / scale;
            tag.AnchorMin = tag.AnchorMax = new Vector2(left ? 0f : 1f, 0.5f);
            tag.Pivot = new Vector2(left ? 1f : 0f, 0.5f);
            tag.AnchoredPosition = new Vector2(left ? -TagGap : TagGap, 0f);
        }
    }
}
