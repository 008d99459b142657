namespace Brewhouse.Engine;

/// <summary>
/// Draws a mesh with ordered material slots. Reading <see cref="Materials"/> gives this renderer's own
/// material instances (a shared material is copied for it the first time), so writing a property on
/// them changes this renderer alone. Slots beyond the mesh's sub-meshes draw the last sub-mesh again
/// with that slot's material: that is how an overlay material shows.
/// </summary>
public abstract class Renderer : Component
{
    private List<Material> _slots = new();
    private HashSet<Material> _owned = new(ReferenceEqualityComparer.Instance);

    public Mesh? Mesh { get; set; }
    public bool Visible { get; set; } = true;

    /// <summary>This renderer's own instances, in slot order (a new list each read).</summary>
    public List<Material> Materials
    {
        get
        {
            for (int i = 0; i < _slots.Count; i++)
            {
                if (_owned.Contains(_slots[i])) continue;
                var inst = new Material(_slots[i]);
                _owned.Add(inst);
                _slots[i] = inst;
            }
            return new List<Material>(_slots);
        }
        set => Assign(value);
    }

    /// <summary>The materials as assigned, without making instances (what the renderer draws).</summary>
    public List<Material> SharedMaterials
    {
        get => new(_slots);
        set => Assign(value);
    }

    /// <summary>The first slot's instance.</summary>
    public Material? Material
    {
        get => _slots.Count == 0 ? null : Materials[0];
        set
        {
            if (value is null) { _slots.Clear(); return; }
            if (_slots.Count == 0) _slots.Add(value); else _slots[0] = value;
        }
    }

    public Material? SharedMaterial
    {
        get => _slots.Count == 0 ? null : _slots[0];
        set => Material = value;
    }

    public int SlotCount => _slots.Count;

    /// <summary>The material of a slot as drawn (no instance is made).</summary>
    public Material DrawnMaterial(int slot) => _slots[slot];

    /// <summary>
    /// The sub-mesh a slot draws: its own, or the last one for slots beyond the sub-meshes (an overlay
    /// drawn over the last part); −1 when there is no mesh to draw.
    /// </summary>
    public int SubMeshForSlot(int slot)
    {
        if (Mesh is null || Mesh.SubMeshCount == 0 || slot < 0) return -1;
        return Math.Min(slot, Mesh.SubMeshCount - 1);
    }

    private void Assign(IEnumerable<Material> materials)
    {
        _slots = materials.Where(m => m is not null).ToList();
        // Instances no longer in a slot are forgotten: assigning one again later counts as a new material.
        _owned.RemoveWhere(m => !_slots.Contains(m));
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        _slots = new List<Material>(_slots);
        // The clone shares the original's instances until it reads its own.
        _owned = new HashSet<Material>(ReferenceEqualityComparer.Instance);
    }
}

public sealed class MeshRenderer : Renderer { }

/// <summary>A renderer whose mesh is deformed by bones; drawn like a mesh renderer here.</summary>
public sealed class SkinnedRenderer : Renderer { }
