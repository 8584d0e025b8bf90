namespace Engine.Rendering;

/// <summary>What game code may ask of the drawing backend at once, outside the frame's own drawing.</summary>
public interface IRenderBackend
{
    /// <summary>Draws the camera into its target texture now.</summary>
    void RenderCamera(Camera camera);

    /// <summary>The target's pixels as RGBA bytes, top row first.</summary>
    byte[] ReadPixels(RenderTexture texture);
}

/// <summary>The backend that draws, when there is one (none headless).</summary>
public static class RenderBackend
{
    public static IRenderBackend? Current { get; set; }

    internal static void Reset() => Current = null;
}
