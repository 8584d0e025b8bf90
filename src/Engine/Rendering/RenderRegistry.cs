/*
 * Holds static lists that components join in OnEnable and leave in OnDisable. Renderers sit in a
 * SwapList, which trades order for quick removal; the others are plain lists that keep the order
 * of enabling. Reset, reached through RenderSettings.Reset, empties them and clears the current
 * backend.
 */
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>The live drawable components, kept as they turn on and off so a backend never searches the scenes.</summary>
internal static class RenderRegistry
{
    public static readonly SwapList<MeshRenderer> Renderers = new();
    public static readonly List<Camera> Cameras = new();
    public static readonly List<Light> Lights = new();
    public static readonly List<ScreenText> Texts = new();
    public static readonly List<ScreenFade> Fades = new();
    public static readonly List<ParticleSystem> Particles = new();
    public static readonly List<TrailRenderer> Trails = new();
    public static readonly List<TextMesh> WorldTexts = new();

    public static void Reset()
    {
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        Texts.Clear();
        Fades.Clear();
        Particles.Clear();
        Trails.Clear();
        WorldTexts.Clear();
        RenderBackend.Reset();
    }

    /// <summary>An unordered list with removal in constant time; items remember their slot.</summary>
    internal sealed class SwapList<T> where T : class, ISlotted
    {
        private readonly List<T> _items = new();

        public int Count => _items.Count;

        public T this[int index] => _items[index];

        public void Add(T item)
        {
            // A slot of zero or more means already listed, so an item must start at -1 or it is
            // never added.
            if (item.Slot >= 0) return;
            item.Slot = _items.Count;
            _items.Add(item);
        }

        public void Remove(T item)
        {
            var slot = item.Slot;
            // The reference check ignores an item whose slot belongs to another list.
            if (slot < 0 || slot >= _items.Count || _items[slot] != item) return;
            var last = _items.Count - 1;
            if (slot != last)
            {
                // Removing B from A, B, C, D moves D into slot 1, giving A, D, C.
                _items[slot] = _items[last];
                _items[slot].Slot = slot;
            }
            _items.RemoveAt(last);
            item.Slot = -1;
        }

        public void Clear()
        {
            // Without this, cleared items would be refused by a later Add.
            foreach (var item in _items) item.Slot = -1;
            _items.Clear();
        }
    }

    internal interface ISlotted
    {
        int Slot { get; set; }
    }
}
