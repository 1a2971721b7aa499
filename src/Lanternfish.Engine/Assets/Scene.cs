namespace Lanternfish.Engine;

/// <summary>Scenes: templates at "Scenes/&lt;name&gt;" whose top-level objects become roots of the world.</summary>
public static class Scene
{
    /// <summary>
    /// Destroys every object that is not persistent, then builds the scene from the world's asset database.
    /// A missing scene or one with bad data throws before anything is destroyed; scene references ("/...") are
    /// looked up after the clear, among the persistent objects, and one that finds nothing throws with the world
    /// cleared and nothing of the scene built.
    /// </summary>
    public static IReadOnlyList<GameObject> Load(World world, string name)
    {
        var template = world.Service<AssetDatabase>().LoadRequired<Template>("Scenes/" + name);
        world.ClearScene();
        return TemplateLoader.InstantiateAll(template, world);
    }

    public static IReadOnlyList<GameObject> Load(string name) => Load(World.Current, name);
}
