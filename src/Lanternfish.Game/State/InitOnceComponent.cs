using Lanternfish.Engine;

namespace Lanternfish.Game.State;

/// <summary>A component with a one-time set-up that runs at most once, on first need.</summary>
public abstract class InitOnceComponent : Component
{
    private bool _isInitialized;

    public void InitIfNeeded()
    {
        if (_isInitialized) return;
        Init();
        _isInitialized = true;
    }

    /// <summary>The one-time set-up.</summary>
    protected virtual void Init() { }
}
