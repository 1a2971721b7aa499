namespace Lanternfish.Game.State;

/// <summary>
/// What a number held by a component field stands for, so that the content check can hold scene data to it
/// (docs/content-check.md). Put one on an int field, a list or array of ints, or a field of a plain record that a
/// component holds; the check reads every value, lists element by element.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public abstract class NumberRoleAttribute : Attribute
{
    private int? _none;

    /// <summary>A value that means "none here" and is not checked (0 for screens; events and items have none unless set).</summary>
    public int None
    {
        get => _none ?? 0;
        set => _none = value;
    }

    public bool HasNone => _none.HasValue;

    /// <summary>What one number is called in a report: "event", "item", "screen".</summary>
    public abstract string Kind { get; }
}

/// <summary>Event numbers: each lies in the flag table (0 to <see cref="ApplicationController.EventCount"/> - 1).</summary>
public sealed class EventNoAttribute : NumberRoleAttribute
{
    public override string Kind => "event";
}

/// <summary>Item numbers: each is one of <see cref="Const.Item"/>.</summary>
public sealed class ItemNoAttribute : NumberRoleAttribute
{
    public override string Kind => "item";
}

/// <summary>Screen numbers: each has a screen template and a camera row; 0 means no screen.</summary>
public sealed class ScreenNoAttribute : NumberRoleAttribute
{
    public ScreenNoAttribute() => None = 0;

    public override string Kind => "screen";
}

/// <summary>
/// A string field holding a message that the component sends by tag: to the first object with the tag held in the
/// field named <see cref="TagField"/> (or the fixed <see cref="Tag"/>), when the bool field named <see cref="When"/>
/// is set (always, without one). The content check requires a receiver on the tagged object.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class MessageAttribute(string? tagField = null) : Attribute
{
    /// <summary>The string field that holds the tag.</summary>
    public string? TagField { get; } = tagField;

    /// <summary>A tag the component always sends to, when it has no tag field.</summary>
    public string? Tag { get; set; }

    /// <summary>The bool field that turns the send on.</summary>
    public string? When { get; set; }

    /// <summary>A bool field that, when set, sends to the room script whatever the tag field holds.</summary>
    public string? ToRoomWhen { get; set; }
}
