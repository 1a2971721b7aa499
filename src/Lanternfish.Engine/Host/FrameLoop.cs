namespace Lanternfish.Engine.Host;

/// <summary>Draws a world: cameras, then canvases. The desktop implements it; the engine never draws.</summary>
public interface IRenderBackend
{
    /// <summary>Called once per frame, after the world's step.</summary>
    void Render(World world);
}

/// <summary>One frame: the world's step, then the backend's drawing.</summary>
public sealed class FrameLoop(World world, IRenderBackend? backend = null)
{
    public World World { get; } = world;
    public IRenderBackend? Backend { get; set; } = backend;

    public void Frame(float dt, float? realDt = null)
    {
        World.Step(dt, realDt);
        Backend?.Render(World);
    }
}
