using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Fermentation;

/// <summary>
/// A contact shadow on the counter under something carried through the air: it stays on the
/// counter's top under the carried thing, spreads and fades as it rises, and shows only while the
/// thing does. So the pot lifted off its trivet still has a place on the counter it belongs to.
/// It lives on another object than the shadow, which it switches off.
/// </summary>
public sealed class GroundShadow : Behaviour
{
    public Transform caster = null!;
    public SceneObject shadow = null!;
    public Renderer shadowRenderer = null!;
    public float groundY;
    public float radius = 0.35f;
    public float strength = 0.35f;

    protected override void OnFrame()
    {
        bool show = caster.Object.ActiveInTree;
        if (shadow.Active != show) shadow.Active = show;
        if (!show) return;
        var p = caster.Position;
        float height = MathF.Max(0f, p.Y - groundY);
        shadow.Transform.Position = new Vector3(p.X, groundY + 0.004f, p.Z);
        float spread = 1f + 0.8f * height;
        shadow.Transform.LocalScale = new Vector3(radius * spread, 1f, radius * spread);
        var mat = shadowRenderer.Material!;
        mat.Color = mat.Color with { A = strength / (1f + 1.5f * height) };
    }
}
