using System.Reflection;

namespace Lanternfish.Game.Room;

/// <summary>
/// Marks a room command that opens a screen of its own some time after it runs (at the end of a tween or a wait).
/// Until then the old screen stays up, so the command must run under cinema, or the player could walk off and be
/// pulled back; the content check holds the scene to that, and follows the screens named here.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class ChangesScreenLaterAttribute(params int[] screens) : Attribute
{
    /// <summary>The screens the command opens, in the order it may open them.</summary>
    public IReadOnlyList<int> Screens { get; } = screens;

    /// <summary>The command starts cinema itself, so it may be fired from anywhere.</summary>
    public bool StartsCinema { get; init; }

    /// <summary>Every marked command of the room script, by message name.</summary>
    public static IReadOnlyDictionary<string, ChangesScreenLaterAttribute> OfRoomCommands { get; } = Read(typeof(RoomController));

    internal static Dictionary<string, ChangesScreenLaterAttribute> Read(Type type)
    {
        var found = new Dictionary<string, ChangesScreenLaterAttribute>(StringComparer.Ordinal);
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.GetCustomAttribute<ChangesScreenLaterAttribute>() is { } a) found[m.Name] = a;
        return found;
    }
}
