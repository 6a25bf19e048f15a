using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Rendering.Backend;
using Korvane;

namespace Korvane.Tests.Rendering;

/// <summary>A headless loop, a recording null device and the process-wide pools back at their start.</summary>
internal sealed class RenderIsolationFixture : IDisposable
{
    public RenderIsolationFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width, height);
        RenderDevice.Use(Device);
    }

    public HeadlessHost Host { get; }
    public NullRenderBackend Device { get; } = new(RenderTextureFormat.RGB565);

    public void Dispose() => Host.Dispose();
}
