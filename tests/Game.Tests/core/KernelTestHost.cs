/*
 * Clears the engine, event dispatcher, timer and log sink statics before the new host is built, so
 * that nothing left by an earlier test reaches it.
 */
using Engine;
using Engine.Hosting;

namespace Game.Tests.core;

/// <summary>A fresh headless host with the game's kernel statics reset.</summary>
internal static class KernelTestHost
{
    public static (GameHost Host, HeadlessPlatform Platform) Create(float frameSeconds = 1f / 60f)
    {
        GameHost.ResetAll();
        global::Generic.GlobalEventDispatcher.GlobalEventDispatcher.Reset();
        Timer.Reset();
        Log.Sink = null;
        var platform = new HeadlessPlatform(frameSeconds);
        return (new GameHost(platform), platform);
    }
}
