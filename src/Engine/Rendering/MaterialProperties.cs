/*
 * Keeps named shader values in a small list keyed by integer ids. Shader hands out one id per name
 * for the whole process, and the string overloads turn their name into that id before calling the
 * id ones. Every setter ends in Set, which keeps one entry per id, and every lookup goes through
 * IndexOf. Materials and property blocks both use these sets, and MeshRenderer asks the block
 * before the material.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Names of shader properties as numbers, so per-frame writes compare integers.</summary>
public static class Shader
{
    /// <summary>
    /// Must stay above the id fields: static initialisers run in textual order, and PropertyToID
    /// needs this table.
    /// </summary>
    private static readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);

    public static readonly int MainTex = PropertyToID("_MainTex");
    public static readonly int ColorId = PropertyToID("_Color");
    public static readonly int Fill = PropertyToID("_Fill");
    public static readonly int Point = PropertyToID("_Point");
    public static readonly int FinalColor = PropertyToID("_FinalColor");
    public static readonly int Opacity = PropertyToID("_Opacity");

    /// <summary>The number of a property name; the same name always gives the same number.</summary>
    public static int PropertyToID(string name)
    {
        lock (_ids)
        {
            if (_ids.TryGetValue(name, out var id)) return id;
            // Names are never removed, so the count plus one is always unused: "_MainTex" gets 1,
            // "_Color" 2. Later ids depend on the order of first use, so they mean nothing outside
            // this run.
            id = _ids.Count + 1;
            _ids[name] = id;
            return id;
        }
    }
}

/// <summary>A small set of named shader values (floats, vectors, colours, textures).</summary>
public class MaterialProperties
{
    private readonly List<Entry> _entries = new(4);

    public bool IsEmpty => _entries.Count == 0;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    /// <summary>
    /// Shares the vector slot, with the number in X, where GetFloat reads it back.
    /// </summary>
    public void SetFloat(int id, float value) => Set(id, new Vector4(value, 0f, 0f, 0f), null);
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Set(id, value, null);
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Set(id, new Vector4(value.R, value.G, value.B, value.A), null);
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    /// <summary>
    /// A null texture is still stored as an entry, so HasProperty is true and a block can override
    /// a material's texture with none.
    /// </summary>
    public void SetTexture(int id, Texture? value) => Set(id, Vector4.Zero, value, isTexture: true);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    /// <summary>
    /// Gives 0 for a missing id as well as a stored 0; TryGet tells them apart.
    /// </summary>
    public float GetFloat(int id) => TryGet(id, out var v, out _) ? v.X : 0f;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => TryGet(id, out var v, out _) ? v : Vector4.Zero;
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => TryGet(id, out var v, out _) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => TryGet(id, out _, out var t) ? t : null;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    public bool HasProperty(int id) => IndexOf(id) >= 0;

    public void Clear() => _entries.Clear();

    /// <summary>The value under the id, if one was set.</summary>
    public bool TryGet(int id, out Vector4 value, out Texture? texture)
    {
        var i = IndexOf(id);
        if (i < 0)
        {
            (value, texture) = (Vector4.Zero, null);
            return false;
        }
        (value, texture) = (_entries[i].Value, _entries[i].Texture);
        return true;
    }

    /// <summary>Replaces this set's values with another's.</summary>
    public void CopyFrom(MaterialProperties other)
    {
        // Without this check, clearing would also empty the source.
        if (ReferenceEquals(other, this)) return;
        _entries.Clear();
        // Entries are copied as values, so later sets on either side stay separate, though both
        // refer to the same texture objects.
        _entries.AddRange(other._entries);
    }

    /// <summary>
    /// Replaces the whole entry, so setting a float over a texture drops the texture.
    /// </summary>
    private void Set(int id, Vector4 value, Texture? texture, bool isTexture = false)
    {
        var entry = new Entry(id, value, texture, isTexture);
        var i = IndexOf(id);
        if (i >= 0) _entries[i] = entry;
        else _entries.Add(entry);
    }

    private int IndexOf(int id)
    {
        // A linear scan, meant for few entries; Set admits no duplicate ids, so the first match is
        // the only one.
        for (var i = 0; i < _entries.Count; i++)
            if (_entries[i].Id == id) return i;
        return -1;
    }

    private readonly record struct Entry(int Id, Vector4 Value, Texture? Texture, bool IsTexture);
}

/// <summary>Values one renderer draws with in place of its material's, without touching the shared material.</summary>
public sealed class MaterialPropertyBlock : MaterialProperties
{
}
