using Engine;
using Engine.Hosting;

namespace Tests.Shared;

/// <summary>Tests that touch the host's static services run one at a time in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostCollection
{
    public const string Name = "Host";
}

/// <summary>A fresh headless host for one test.</summary>
public static class TestHost
{
    public static (GameHost Host, HeadlessPlatform Platform) Create(float frameSeconds = 1f / 60f)
    {
        GameHost.ResetAll();
        Log.Sink = null;
        var platform = new HeadlessPlatform(frameSeconds);
        return (new GameHost(platform), platform);
    }
}
