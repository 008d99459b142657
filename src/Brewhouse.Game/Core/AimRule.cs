using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Core;

/// <summary>The drag-to-aim rule every aimed tool shares (the soap bottle and both hoses).</summary>
public static class AimRule
{
    /// <summary>Degrees per viewport unit of scaled drag per second; the x angle turns faster than the y angle.</summary>
    public const float PitchRate = 150f;
    public const float YawRate = 100f;

    /// <summary>
    /// The frame time every aimed increment is scaled by, whatever the real one. The drag delta already
    /// carries the frame rate (more frames, each with less movement), so scaling it by the real frame
    /// time as well would turn one gesture half as far at 120 fps as at 60; with this fixed value a
    /// gesture turns the same at any rate, and exactly as before at 60 fps.
    /// </summary>
    public const float ReferenceFrameTime = 1f / 60f;

    /// <summary>
    /// The held aim turned by one frame's drag <paramref name="v"/> (already scaled by the tool's
    /// sensitivity, y negated): dragging up lowers the x angle, dragging right raises the y angle.
    /// The angles are not limited and z stays as it was.
    /// </summary>
    public static Vector3 Turn(Vector3 eulerDegrees, Vector2 v, float frameTime) =>
        eulerDegrees + new Vector3(v.Y * (frameTime * PitchRate), v.X * (frameTime * YawRate), 0f);

    /// <summary>
    /// One frame of an aimed spray: while the pointer is held the spray runs and <paramref name="pivot"/>
    /// turns to the held aim by this frame's drag (at <see cref="ReferenceFrameTime"/>, and not at all
    /// while game time stands still, as when paused); otherwise the spray stops. Returns the aim to
    /// hold for the next frame.
    /// </summary>
    public static Vector3 Spray(Vector3 aim, Vector2 v, float frameTime, bool held, Transform pivot, ParticleEmitter spray) =>
        Spray(aim, v, frameTime, held, pivot, spray, aim, Vector2.Zero);

    /// <summary>
    /// <see cref="Spray(Vector3, Vector2, float, bool, Transform, ParticleEmitter)"/> kept within a cone
    /// round <paramref name="origin"/>: at most <paramref name="limit"/>.X degrees of x angle and
    /// <paramref name="limit"/>.Y of y angle either way (a zero component leaves that angle free). A
    /// wide sweep then stops at the cone's edge instead of tipping the tool over or turning it towards
    /// the player; and dragging back turns it at once, with no dead stretch to undo.
    /// </summary>
    public static Vector3 Spray(Vector3 aim, Vector2 v, float frameTime, bool held, Transform pivot, ParticleEmitter spray, Vector3 origin, Vector2 limit)
    {
        spray.EmissionEnabled = held;
        if (!held) return aim;
        if (frameTime > 0f) aim = Turn(aim, v, ReferenceFrameTime);
        if (limit.X > 0f) aim.X = Math.Clamp(aim.X, origin.X - limit.X, origin.X + limit.X);
        if (limit.Y > 0f) aim.Y = Math.Clamp(aim.Y, origin.Y - limit.Y, origin.Y + limit.Y);
        pivot.LocalRotation = MathUtil.FromEuler(aim);
        return aim;
    }
}
