using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>A 2D integer vector (texture sizes in pixels).</summary>
public readonly record struct Int2(int X, int Y);

/// <summary>
/// Paints splats into one object's splat map: two offscreen float textures (the map its material shows
/// through "_Splat", and a scratch copy) and the draw material whose shader adds a splat. Each splat
/// copies the map into the scratch texture, then redraws the map from the scratch copy through the
/// draw material, so splats accumulate.
/// </summary>
[Serializable]
public sealed class SplatMapper
{
    /// <summary>Width and height of both textures in pixels.</summary>
    public Int2 splatMapSize = new(512, 512);

    /// <summary>The draw pass's shader; the game's splat shader when none is set.</summary>
    public Shader? drawShader;

    private Material? drawMaterial;
    private OffscreenTexture? splatMap;
    private OffscreenTexture? splatMapTemp;

    /// <summary>The map the painted object's material shows (null before <see cref="Init(Material?)"/> and after <see cref="Dispose"/>).</summary>
    public OffscreenTexture? SplatMap => splatMap;

    public OffscreenTexture? SplatMapTemp => splatMapTemp;

    public Material? DrawMaterial => drawMaterial;

    /// <summary>Makes the textures at <see cref="splatMapSize"/> and binds the map to <paramref name="mat"/>'s "_Splat".</summary>
    public OffscreenTexture Init(Material? mat) => Init(splatMapSize, mat);

    /// <summary>Makes both textures and the draw material; binds the map to <paramref name="mat"/>'s "_Splat" when given.</summary>
    public OffscreenTexture Init(Int2 splatMapSize, Material? mat)
    {
        if (splatMapSize.X <= 0 || splatMapSize.Y <= 0)
        {
            var fixedSize = new Int2(Math.Max(1, splatMapSize.X), Math.Max(1, splatMapSize.Y));
            Runtime.Current?.Log.Error($"SplatMapper: a splat map of {splatMapSize.X} x {splatMapSize.Y} pixels cannot be made; using {fixedSize.X} x {fixedSize.Y}.");
            splatMapSize = fixedSize;
        }
        this.splatMapSize = splatMapSize;
        splatMap = new OffscreenTexture(splatMapSize.X, splatMapSize.Y, "SplatMap");
        splatMapTemp = new OffscreenTexture(splatMapSize.X, splatMapSize.Y, "SplatMapTemp");
        drawMaterial = new Material(drawShader ?? SplatShaders.Draw, "SplatDraw");
        mat?.SetTexture("_Splat", splatMap);
        return splatMap;
    }

    /// <summary>Adds a splat of <paramref name="color"/> centred at <paramref name="uvPosition"/>; a larger <paramref name="size"/> paints a smaller splat.</summary>
    public void SplatAtCoordinate(Vector2 uvPosition, Color color, float size)
    {
        // Nothing to paint into before Init or after Dispose.
        if (drawMaterial is null || splatMap is null || splatMapTemp is null || splatMap.IsReleased || splatMapTemp.IsReleased) return;
        drawMaterial.SetColor("_Color", color);
        drawMaterial.SetFloat("_SizeDivisor", size);
        drawMaterial.SetVector("_Coordinate", new Vector4(uvPosition.X, uvPosition.Y, 0f, 0f));
        Graphics.Copy(splatMap, splatMapTemp);
        Graphics.Draw(splatMapTemp, splatMap, drawMaterial);
    }

    /// <summary>Releases the map's memory and drops it; the scratch copy and the draw material stay.</summary>
    public void Dispose()
    {
        if (splatMap is null) return;
        splatMap.Release();
        splatMap = null;
    }
}

/// <summary>Ties a painted scene object to its painter.</summary>
[Serializable]
public sealed class SplatData
{
    /// <summary>The painted object; it must carry a renderer.</summary>
    public SceneObject? go;
    public SplatMapper? splatMapper;
}
