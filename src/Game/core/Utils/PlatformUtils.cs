using Engine.Hosting;

namespace Utils;

public static class PlatformUtils
{
    /// <summary>A tablet-like shape: height / width below 1.6 (every landscape screen counts).</summary>
    public static bool IsIpadResolution() => (float)Screen.Height / Screen.Width < 1.6f;

    public static bool IsPortraitOrientation() => Screen.Height >= Screen.Width;

    public static bool IsMobile() => IsAndroid() || IsIos();

    public static bool IsAndroid() => OperatingSystem.IsAndroid();

    public static bool IsIos() => OperatingSystem.IsIOS();
}
