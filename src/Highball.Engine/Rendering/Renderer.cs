using Highball.Engine.SceneGraph;

namespace Highball.Engine.Rendering;

/// <summary>
/// Base of components that draw their object with materials. Each slot holds a shared material (possibly used
/// by many renderers). <see cref="Material"/> gives this renderer its own instance: the first access copies the
/// shared material, puts the copy in the slot and returns it; later accesses return the same instance. A clone
/// of the object shares the slot's material and makes its own instance on its own first access.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = [null];
    private bool[] _owned = [false];

    /// <summary>The first slot's material as stored (shared, or this renderer's instance once made). Setting it drops ownership.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSlot(0, value, owned: false);
    }

    /// <summary>
    /// This renderer's own material instance of the first slot, made on first access. Null only when the slot is
    /// empty. Setting it installs the given material as this renderer's own.
    /// </summary>
    public Material? Material
    {
        get => Instance(0);
        set => SetSlot(0, value, owned: value is not null);
    }

    /// <summary>Every slot as stored (a copy of the array).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>This renderer's own instances of every slot (made on first access, as for <see cref="Material"/>).</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[_materials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = Instance(i);
            return result;
        }
    }

    /// <summary>The stored materials without copying or instancing, for the renderer's draw loop.</summary>
    public ReadOnlySpan<Material?> MaterialSlots => _materials;

    /// <summary>Whether slot <paramref name="index"/> holds this renderer's own instance.</summary>
    public bool OwnsMaterial(int index = 0) => (uint)index < (uint)_owned.Length && _owned[index];

    private Material? Instance(int index)
    {
        var m = _materials[index];
        if (m is null || _owned[index]) return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        _materials[index] = copy;
        _owned[index] = true;
        return copy;
    }

    private void SetSlot(int index, Material? m, bool owned)
    {
        if (_materials.Length == 0)
        {
            _materials = [null];
            _owned = [false];
        }

        _materials[index] = m;
        _owned[index] = owned;
    }

    protected internal override void CopyTo(Component clone, CloneMap map)
    {
        base.CopyTo(clone, map);
        var r = (Renderer)clone;
        r._materials = (Material?[])_materials.Clone();
        r._owned = new bool[_materials.Length];
    }
}
