using System.Numerics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// A line of text in the world (a hit number, a floating label): centred on its object, <see cref="CharacterSize"/>
/// world units to the em, in the game's font. Facing the camera it always reads upright on screen; otherwise it
/// lies in its object's XY plane, read from in front (looking along +Z). Drawn after the transparent pass.
/// </summary>
public sealed class TextMesh : Scene.Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of the em in world units.</summary>
    public float CharacterSize { get; set; } = 0.3f;

    public Color Color { get; set; } = Color.White;

    public FontStyle Style { get; set; } = FontStyle.Bold;

    /// <summary>Which end of the line sits on the object; the object is at the line's vertical middle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Turns to face the camera that draws it.</summary>
    public bool FaceCamera { get; set; } = true;

    /// <summary>Order among world texts: higher draws later, over the others.</summary>
    public int RenderQueue { get; set; } = Material.TransparentQueue;

    /// <summary>The line's width in world units, from the font's own advances.</summary>
    public float Width
    {
        get
        {
            var face = UiFonts.Get(Style);
            var width = 0f;
            foreach (var rune in Text.EnumerateRunes()) width += face.Advance(rune.Value, CharacterSize);
            return width;
        }
    }

    /// <summary>Where the line starts along its right axis, relative to the object, for the alignment.</summary>
    public float StartOffset(float width) => Alignment switch
    {
        TextAlignment.Left => 0f,
        TextAlignment.Right => -width,
        _ => -width * 0.5f,
    };

    /// <summary>The directions the line runs along and stands up in, in the world, seen by a camera.</summary>
    public (Vector3 Right, Vector3 Up) Axes(Scene.Transform camera) =>
        FaceCamera ? (camera.Right, camera.Up) : (Transform.Right, Transform.Up);

    protected internal override void OnEnable() => RenderRegistry.WorldTexts.Add(this);

    protected internal override void OnDisable() => RenderRegistry.WorldTexts.Remove(this);
}
