using Lanternfish.Engine;

namespace Lanternfish.Game.State;

/// <summary>A data asset with a one-time set-up that runs at most once, on first need.</summary>
public abstract class InitOnceAsset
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

/// <summary>How a data asset type finds every asset of its kind in the game's assets.</summary>
public interface IAssetSource<T>
{
    /// <summary>Every asset of the type; one that cannot be read is left out, with its own log lines.</summary>
    static abstract IReadOnlyList<T> LoadAll(World world);
}

/// <summary>
/// A data asset of which the game holds exactly one: <see cref="Entity"/> loads every asset of the type on first
/// use and takes the only one, set up once. None or several are logged and none is taken; the next read tries again.
/// One entity per running world, which is one per game process outside tests.
/// </summary>
public abstract class AssetSingleton<T> : InitOnceAsset where T : AssetSingleton<T>, IAssetSource<T>
{
    private sealed class Holder
    {
        public T? Entity;
    }

    public static T? Entity
    {
        get
        {
            var world = World.Current;
            var holder = world.Service<Holder>();
            if (holder.Entity is { } known) return known;
            var all = T.LoadAll(world);
            if (all.Count == 0)
            {
                Log.Error(typeof(T).Name + " is null!");
                return null;
            }
            if (all.Count > 1)
            {
                Log.Error(typeof(T).Name + " is duplicate！");
                return null;
            }
            holder.Entity = all[0];
            all[0].InitIfNeeded();
            return all[0];
        }
    }
}
