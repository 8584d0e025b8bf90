/*
 * Gives the static Screen a size and checks how PlatformUtils classifies it, then checks the
 * platform flags; xUnit builds the class anew per case, so each starts on a new host.
 */
using Engine.Hosting;
using Utils;

namespace Game.Tests.core.Utils;

[Collection(HostCollection.Name)]
public class PlatformUtilsTests
{
    public PlatformUtilsTests() => KernelTestHost.Create();

    [Theory]
    [InlineData(1536, 2048, true, true)]   // portrait tablet, 1.33
    [InlineData(1080, 2340, false, true)]  // portrait phone, 2.17
    [InlineData(1000, 1600, false, true)]  // exactly 1.6 is not a tablet
    [InlineData(1920, 1080, true, false)]  // any landscape screen
    [InlineData(1000, 1000, true, true)]   // square counts as portrait
    public void Screen_shape(int width, int height, bool tablet, bool portrait)
    {
        Screen.Width = width;
        Screen.Height = height;
        // The rows fit height / width < 1.6: 1920 by 1080 gives 0.56 and passes, 1000 by 1600
        // fails.
        Assert.Equal(tablet, PlatformUtils.IsIpadResolution());
        Assert.Equal(portrait, PlatformUtils.IsPortraitOrientation());
    }

    [Fact]
    public void A_desktop_is_no_mobile_platform()
    {
        Assert.False(PlatformUtils.IsMobile());
        Assert.False(PlatformUtils.IsAndroid());
        Assert.False(PlatformUtils.IsIos());
    }
}
