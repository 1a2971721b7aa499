using Lanternfish.Engine;

namespace Lanternfish.Game.State;

/// <summary>
/// A component of which the scene holds one: <see cref="Instance"/> finds it on first use and sets it up once.
/// A missing one is logged at every read; a second one is logged when it is created and otherwise left alone.
/// </summary>
public abstract class SceneSingleton<T> : InitOnceComponent where T : SceneSingleton<T>
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            // A remembered instance that has been destroyed, or belongs to a world no longer running, is gone.
            if (_instance is { } known && !known.IsDestroyed && World.HasCurrent && known.World == World.Current)
                return known;
            _instance = World.HasCurrent ? World.Current.FindObjectOfType<T>() : null;
            if (_instance is null)
            {
                Log.Error(typeof(T).Name + " is nothing");
                return null;
            }
            _instance.InitIfNeeded();
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (!ReferenceEquals(Instance, this)) Log.Error(typeof(T).Name + " is duplicated");
    }
}
