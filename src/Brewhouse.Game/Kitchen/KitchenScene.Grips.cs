using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

// Grip volumes: where the cursor shows that a tool the player holds (the soap bottle, a hose gun) can
// be taken. Trigger boxes round each tool on a layer of their own, seen only by the stations' pick
// rays for the cursor (see IPointerTarget): particles and bodies never meet them.
public static partial class KitchenScene
{
    /// <summary>Layer of the grip volumes round the tools the player takes.</summary>
    public const int ToolGripLayer = KitchenLayers.ToolGrip;

    /// <summary>A grip volume round a tool, in the tool's own frame.</summary>
    internal static void GripVolume(SceneObject tool, Vector3 center, Vector3 size)
    {
        var box = tool.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Center = center;
        box.Size = size;
        tool.Layer = ToolGripLayer;
    }
}
