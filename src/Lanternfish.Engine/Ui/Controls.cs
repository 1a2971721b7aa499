using System.Numerics;

namespace Lanternfish.Engine;

/// <summary>A control that can be switched off, alone or through the canvas groups above it.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;
    /// <summary>The graphic that shows the control (its own image unless set).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Interactable itself and under no canvas group that is not.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is not { Enabled: true } g) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>True between a press on the control and its release.</summary>
    public bool IsPressed { get; protected set; }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();
    protected internal override void OnDisable() => IsPressed = false;
}

/// <summary>A tap (press and release over it) runs <see cref="OnClick"/>; when not interactable, the tap is swallowed.</summary>
public sealed class Button : Selectable, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public UiEvent OnClick { get; set; } = new();

    public void OnPointerDown(PointerEventData e) => IsPressed = IsInteractable();
    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between two bounds, set by a tap or a drag along the slider's rectangle. A change of value runs
/// <see cref="OnValueChanged"/> (calls set in data receive the slider) and <see cref="ValueChanged"/>.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _whole;

    public UiEvent OnValueChanged { get; set; } = new();
    public event Action<float>? ValueChanged;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start up to the value (anchors set by the slider), when set.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Anchored at the value along the slider, when set.</summary>
    public RectTransform? HandleRect { get; set; }

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, true); }

    /// <summary>The value as 0..1 between the bounds.</summary>
    public float NormalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0 : Mathf.Clamp01((_value - _min) / (_max - _min));
        set => Value = Mathf.Lerp(_min, _max, Mathf.Clamp01(value));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) throw new ArgumentException("slider value is not a number");
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (!changed || !notify) return;
        OnValueChanged.Invoke(this);
        ValueChanged?.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public void OnPointerDown(PointerEventData e) => SetFromPoint(e);
    public void OnDrag(PointerEventData e) => SetFromPoint(e);

    private void SetFromPoint(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var r = UiLayout.CanvasRect(RectTransform);
        var p = e.Position;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0 ? (p.X - r.X) / r.Width : 0,
            SliderDirection.RightToLeft => r.Width > 0 ? (r.XMax - p.X) / r.Width : 0,
            SliderDirection.BottomToTop => r.Height > 0 ? (p.Y - r.Y) / r.Height : 0,
            _ => r.Height > 0 ? (r.YMax - p.Y) / r.Height : 0,
        };
        NormalizedValue = t;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            var (min, max) = horizontal
                ? reversed ? (new Vector2(1 - t, 0), new Vector2(1, 1)) : (new Vector2(0, 0), new Vector2(t, 1))
                : reversed ? (new Vector2(0, 1 - t), new Vector2(1, 1)) : (new Vector2(0, 0), new Vector2(1, t));
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var at = reversed ? 1 - t : t;
            var (min, max) = horizontal ? (new Vector2(at, 0), new Vector2(at, 1)) : (new Vector2(0, at), new Vector2(1, at));
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }
}

/// <summary>A viewport whose content is dragged along the allowed axes, kept inside the viewport's edges.</summary>
public sealed class ScrollRect : Component, IDragHandler
{
    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the scroll rect's own rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }

    public void OnDrag(PointerEventData e)
    {
        if (Content is null) return;
        var d = new Vector2(Horizontal ? e.Delta.X : 0, Vertical ? e.Delta.Y : 0);
        Content.AnchoredPosition += d;
        Clamp();
    }

    /// <summary>Moves the content back so that it covers the viewport (or sits at its start when smaller).</summary>
    public void Clamp()
    {
        if (Content is null) return;
        var view = UiLayout.CanvasRect(Viewport ?? RectTransform);
        var c = UiLayout.CanvasRect(Content);
        float dx = 0, dy = 0;
        if (c.Width <= view.Width) dx = view.X - c.X;
        else if (c.X > view.X) dx = view.X - c.X;
        else if (c.XMax < view.XMax) dx = view.XMax - c.XMax;
        if (c.Height <= view.Height) dy = view.YMax - c.YMax;
        else if (c.YMax < view.YMax) dy = view.YMax - c.YMax;
        else if (c.Y > view.Y) dy = view.Y - c.Y;
        if (!Horizontal) dx = 0;
        if (!Vertical) dy = 0;
        if (dx != 0 || dy != 0) Content.AnchoredPosition += new Vector2(dx, dy);
    }
}
