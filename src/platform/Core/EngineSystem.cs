namespace Quorvel.Platform;

/// <summary>
/// A facility that the engine steps with the frame (physics, rendering, audio). Each hook runs at
/// its place in the frame order; the defaults do nothing.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Step 2, once per fixed step, after the fixed-step callbacks (physics and its contact callbacks).</summary>
    protected internal virtual void FixedStep(float deltaTime)
    {
    }

    /// <summary>Step 7: draw the frame.</summary>
    protected internal virtual void Draw()
    {
    }

    /// <summary>Before the loaded scene's objects are destroyed for a new scene.</summary>
    protected internal virtual void SceneUnloading()
    {
    }

    /// <summary>After a new scene has been built, before the scene-loaded notification.</summary>
    protected internal virtual void SceneLoaded(Scene scene)
    {
    }

    protected internal virtual void Shutdown()
    {
    }
}
