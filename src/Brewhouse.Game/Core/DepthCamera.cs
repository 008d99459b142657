using Brewhouse.Engine;

namespace Brewhouse.Game.Core;

/// <summary>Makes the camera on its object render a depth texture as well, for shaders to sample.</summary>
public sealed class DepthCamera : Behaviour
{
    protected override void OnCreate()
    {
        var cam = Find<Camera>();
        if (cam is null)
        {
            Runtime.Log.Error($"{Object.Name}: DepthCamera needs a camera on its object.");
            return;
        }
        cam.DepthTextureMode |= DepthTextureMode.Depth;
    }
}
