using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// The scene's key light: a directional light shining along its object's local −z (like a camera looks),
/// with the ambient light of the room. The lit shader adds a soft sky-to-ground ambient to the key
/// light's Lambert term. A scene has one; the first running light of a runtime is the one drawn.
/// </summary>
public sealed class Light : Component
{

    /// <summary>Colour of the key light.</summary>
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    /// <summary>Multiplies <see cref="Color"/>.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Ambient light reaching surfaces that face up.</summary>
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>Ambient light reaching surfaces that face down (bounce from the floor); sideways surfaces get the mean.</summary>
    public Color GroundAmbient { get; set; } = new(0.3f, 0.28f, 0.26f);

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Unit vector from a surface towards the light (what the shaders receive).</summary>
    public Vector3 TowardsLight => -Vector3.Normalize(Direction);

    /// <summary>Colour times intensity.</summary>
    public Vector3 Radiance => new(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity);

    /// <summary>Points the light along <paramref name="direction"/> (world space).</summary>
    public void Aim(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var up = FMath.Abs(Vector3.Dot(d, MathUtil.UpAxis)) > 0.99f ? Vector3.UnitZ : MathUtil.UpAxis;
        // CreateLookAt builds a view matrix looking along d; its inverse rotation is the light's pose.
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, d, up);
        Matrix4x4.Invert(view, out var world);
        Transform.Rotation = Quaternion.CreateFromRotationMatrix(world);
    }

    internal override void OnEnterScene() => Runtime.Lights.Add(this);
    internal override void OnLeaveScene() => Runtime.Lights.Remove(this);

    /// <summary>The first running light of <paramref name="runtime"/>, or null.</summary>
    public static Light? Find(Runtime runtime)
    {
        foreach (var l in runtime.Lights)
            if (l.IsRunning) return l;
        return null;
    }
}
