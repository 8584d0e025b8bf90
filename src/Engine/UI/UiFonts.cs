using Engine.Resources;

namespace Engine.UI;

public enum FontStyle { Regular, Bold }

/// <summary>
/// The game's two faces, read from the resource folder. The window loads them at start and fails with one
/// line naming a missing file; headless code loads them on first use the same way.
/// </summary>
public static class UiFonts
{
    public const string RegularPath = "Fonts/DejaVuSans.ttf";
    public const string BoldPath = "Fonts/DejaVuSans-Bold.ttf";

    // Parsed faces outlive a reset: the files do not change while the process runs.
    private static readonly Dictionary<string, FontFace> _parsed = new(StringComparer.Ordinal);
    private static FontFace? _regular;
    private static FontFace? _bold;

    public static FontFace Regular => _regular ??= Read("DejaVu Sans", RegularPath);

    public static FontFace Bold => _bold ??= Read("DejaVu Sans Bold", BoldPath);

    public static FontFace Get(FontStyle style) => style == FontStyle.Bold ? Bold : Regular;

    /// <summary>Reads both faces now; throws <see cref="FontLoadException"/> with one line naming the file that is missing or broken.</summary>
    public static void Load()
    {
        _ = Regular;
        _ = Bold;
    }

    private static FontFace Read(string name, string path)
    {
        var file = Path.GetFullPath(Path.Combine(AssetStore.Root, path));
        if (_parsed.TryGetValue(file, out var known)) return known;
        byte[]? bytes;
        try { bytes = File.Exists(file) ? File.ReadAllBytes(file) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FontLoadException($"Font file {file} cannot be read: {e.Message}");
        }
        if (bytes == null) throw new FontLoadException($"Font file {file} is missing");
        var face = FontFace.Parse(name, file, bytes);
        _parsed[file] = face;
        return face;
    }

    internal static void Reset()
    {
        _regular = null;
        _bold = null;
    }
}
