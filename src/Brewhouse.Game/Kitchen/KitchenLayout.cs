using System.Numerics;

namespace Brewhouse.Game.Kitchen;

/// <summary>
/// Where things are in the kitchen. The counter runs along x with its top at y = <see cref="CounterTop"/>;
/// the tiled wall stands behind it at z = <see cref="WallZ"/>; every station camera looks towards +z,
/// so world −z points back past the camera (a prop parked a few units back along −z leaves the view).
/// Station i (the <see cref="GameController.Station"/> value, 0…7) is centred at x = −i × <see cref="StationSpacing"/>,
/// z = 0, and owns about <see cref="StationWidth"/> units of counter. The minus sign is what puts the line
/// left to right on screen: a camera facing +z in a right-handed world has world −x on its right.
/// </summary>
public static class KitchenLayout
{
    /// <summary>Height of the counter's working surface.</summary>
    public const float CounterTop = 1.0f;

    /// <summary>The wall's face, behind the counter.</summary>
    public const float WallZ = 1.5f;

    /// <summary>Front edge of the counter top (towards the camera).</summary>
    public const float CounterFrontZ = -0.85f;

    /// <summary>
    /// Distance between neighbouring station centres along x: far enough that a station camera's view
    /// (at 16:9, and at any narrower window, see <see cref="CameraFitAspect"/>) ends before the
    /// neighbours' counter begins, even at the wall.
    /// </summary>
    public const float StationSpacing = 4.0f;

    /// <summary>Counter length a station may use, centred on its x.</summary>
    public const float StationWidth = 2.5f;

    /// <summary>Number of places along the counter (one per <see cref="GameController.Station"/> value).</summary>
    public const int StationCount = 8;

    /// <summary>Counter ends along x.</summary>
    public const float CounterStartX = -(StationCount - 1) * StationSpacing - 2.4f;
    public const float CounterEndX = 2.4f;

    /// <summary>Where a station camera stands relative to the station centre on the counter top.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 1.55f, -3.1f);

    /// <summary>The point a station camera looks at, relative to the station centre on the counter top.</summary>
    public static readonly Vector3 CameraTargetOffset = new(0f, 0.05f, 0.3f);

    /// <summary>Vertical field of view of the main camera, in degrees.</summary>
    public const float CameraFieldOfView = 38f;

    /// <summary>
    /// The main camera keeps the width it has at this aspect in narrower windows (it widens its
    /// vertical field instead of cropping the station's sides).
    /// </summary>
    public const float CameraFitAspect = 16f / 9f;

    public static float StationX(GameController.Station station) => -(int)station * StationSpacing;

    /// <summary>The middle of a station's place on the counter top (y = <see cref="CounterTop"/>).</summary>
    public static Vector3 StationCentre(GameController.Station station) => new(StationX(station), CounterTop, 0f);

    /// <summary>A point on the counter top of a station: <paramref name="dx"/> along world x, <paramref name="dz"/> towards the wall.</summary>
    public static Vector3 OnCounter(GameController.Station station, float dx = 0f, float dz = 0f) =>
        new(StationX(station) + dx, CounterTop, dz);

    /// <summary>
    /// How much higher than the others a station's camera stands and looks (same angle): the stove's
    /// action happens above the counter (the sack comes to hang over a tall pot), and a frame raised a
    /// little keeps it below the progress bar.
    /// </summary>
    public static float CameraLift(GameController.Station station) => station switch
    {
        GameController.Station.stove => 0.3f,
        _ => 0f,
    };

    /// <summary>The pose of a station's camera anchor.</summary>
    public static (Vector3 Position, Quaternion Rotation) CameraPose(GameController.Station station)
    {
        var centre = StationCentre(station) + new Vector3(0f, CameraLift(station), 0f);
        var pos = centre + CameraOffset;
        return (pos, KitchenKit.LookRotation(centre + CameraTargetOffset - pos));
    }
}
