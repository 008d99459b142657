using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// A small ring over a piece of equipment that says how far along it is, so a player need not read a
/// list to know what still wants soap or water: while soaping it fills in the soap's pink with the
/// piece's hits and turns into a pink tick once it is soaped; while rinsing it stands as an empty blue
/// ring until the water reaches the piece, and then a green tick. Once the station is done it goes.
/// </summary>
public sealed class PieceProgressRing : Behaviour
{
    /// <summary>Steps of the drawn fill: the ring moves on by a twelfth at a time.</summary>
    public const int Steps = 12;

    public static readonly Color SoapColour = new(0.9f, 0.2f, 0.58f, 1f);
    public static readonly Color WaterColour = new(0.3f, 0.66f, 1f, 1f);
    public static readonly Color DoneColour = new(0.36f, 0.72f, 0.38f, 1f);

    public SanitizedObject piece = null!;
    public SanitizationStation station = null!;
    /// <summary>The drawn ring: a quad facing −z, turned to the camera every frame.</summary>
    public SceneObject ring = null!;
    /// <summary>World point the ring stands at (over the piece).</summary>
    public Vector3 at;

    private Material? material;

    /// <summary>What the ring shows now: the share filled (0 to 1), and whether it is a tick.</summary>
    public (float Fill, bool Tick, Color Colour) Shown { get; private set; }

    protected override void OnFirstFrame()
    {
        material = ring.Find<MeshRenderer>()?.Material;
        ring.Active = false;
    }

    protected override void OnFrame()
    {
        var gc = GameController.Instance;
        var cam = Runtime.MainCamera;
        bool on = gc is not null && gc.currentStation == GameController.Station.sanitation
            && station.currentStep != SanitizationStation.Step.complete && cam is not null;
        ring.Active = on;
        if (!on || cam is null) return;

        Shown = station.currentStep == SanitizationStation.Step.soaping
            ? (piece.SoapShare, piece.isSoaped, SoapColour)
            : (piece.isClean ? 1f : 0f, piece.isClean, piece.isClean ? DoneColour : WaterColour);
        var toCamera = Vector3.Normalize(cam.Transform.Position - at);
        ring.Transform.SetPositionAndRotation(at, KitchenKit.LookRotation(toCamera));
        if (material is null) return;
        material.Color = Shown.Colour;
        material.MainTexture = Shown.Tick ? _tick.Value : _rings.Value[(int)MathF.Floor(Shown.Fill * Steps)];
    }

    private static readonly Lazy<Texture2D[]> _rings = new(() =>
        Enumerable.Range(0, Steps + 1).Select(i => RingTexture(i / (float)Steps, false)).ToArray());
    private static readonly Lazy<Texture2D> _tick = new(() => RingTexture(1f, true));

    /// <summary>
    /// A ring on a pale disc, filled clockwise from the top by <paramref name="fill"/> (the rest a dim
    /// track), or a full disc with a tick; white where the material's colour shows, dark edges.
    /// </summary>
    public static Texture2D RingTexture(float fill, bool tick)
    {
        const int size = 64;
        var t = new Texture2D(size, size, tick ? "Piece Tick" : $"Piece Ring {fill:F2}");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (c - y) / c; // y up
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float edge = MathUtil.Clamp01((0.98f - d) * c);
                Color px;
                if (tick)
                {
                    // The tick's two strokes, as distances to segments.
                    float s1 = Segment(dx, dy, -0.42f, 0.02f, -0.12f, -0.3f), s2 = Segment(dx, dy, -0.12f, -0.3f, 0.45f, 0.34f);
                    float mark = MathUtil.Clamp01((0.13f - MathF.Min(s1, s2)) * c);
                    float v = 0.55f + 0.45f * mark;
                    px = new Color(v, v, v, edge);
                }
                else
                {
                    float angle = MathF.Atan2(dx, dy); // 0 at the top, clockwise
                    if (angle < 0f) angle += MathF.Tau;
                    bool filled = angle <= fill * MathF.Tau;
                    float band = MathUtil.Clamp01((0.2f - MathF.Abs(d - 0.7f)) * c);
                    float disc = MathUtil.Clamp01((0.9f - d) * c);
                    // The unfilled track still shows the step's colour (an empty blue ring says "wants
                    // water"), only dimmer; the disc behind it is a dark glaze that lifts the ring off
                    // any background.
                    float v = filled ? 1f : 0.62f;
                    float a = MathF.Max(band * (filled ? 1f : 0.85f), disc * 0.5f) * edge;
                    float shade = MathUtil.Lerp(0.2f, v, band);
                    px = new Color(shade, shade, shade, a);
                }
                t.SetPixel(x, y, px);
            }
        t.Apply();
        return t;
    }

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay, wx = px - ax, wy = py - ay;
        float h = MathUtil.Clamp01((wx * vx + wy * vy) / (vx * vx + vy * vy));
        float ex = wx - vx * h, ey = wy - vy * h;
        return MathF.Sqrt(ex * ex + ey * ey);
    }
}
