using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>
/// Registers the templates of one named pool ("Effect", "ScenePool") when the scene is built, so that room code
/// can spawn them by name. Each template is registered under its root's name; instances are made on demand under
/// the pool's root at the world origin.
/// </summary>
public sealed class PoolTemplates : Component
{
    public string m_PoolName = "";
    public Template?[] m_Templates = [];

    protected override void Awake()
    {
        if (m_PoolName.Length == 0)
        {
            Log.Error($"{GameObject.Transform.Path}: PoolTemplates has no pool name");
            return;
        }
        var pool = Pool.Get(World, m_PoolName);
        foreach (var template in m_Templates)
        {
            if (template is null) continue;
            var name = template.RootName;
            if (pool.HasTemplate(name)) continue;   // a second scene load keeps the first registration
            var world = World;
            pool.AddTemplate(name, parent => TemplateLoader.Instantiate(template, world, parent));
        }
    }
}
