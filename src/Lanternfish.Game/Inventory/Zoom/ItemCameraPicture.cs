using Lanternfish.Engine;

namespace Lanternfish.Game.Inventory;

/// <summary>
/// The item camera set's camera draws into one texture of its own, made once: the close-ups show it, and with the
/// set hidden the camera draws nothing.
/// </summary>
public sealed class ItemCameraTarget : Component
{
    /// <summary>The texture's side in pixels: the picture of a close-up is square.</summary>
    public int m_Size = 640;
    public Texture2D? Texture { get; private set; }

    protected override void Awake() => Bind();

    internal Texture2D? Bind()
    {
        if (Texture != null) return Texture;
        if (GetComponent<Camera>() is not { } camera)
        {
            Log.Error($"{this}: no Camera to draw the close-ups");
            return null;
        }
        var size = Math.Clamp(m_Size, 16, 2048);
        Texture = new Texture2D { Path = $"dynamic:{Transform.Path}", Width = size, Height = size, Dynamic = true };
        camera.RenderTarget = Texture;
        return Texture;
    }
}

/// <summary>The picture of a 3D close-up: what the room's item camera draws.</summary>
public sealed class ItemCameraImage : Component
{
    protected override void Awake()
    {
        if (GetComponent<RawImage>() is not { } image) { Log.Error($"{this}: no RawImage to show the item camera"); return; }
        var grp = ZoomItem3DBoard.FindItemCameraGrp(this);
        var target = grp?.Transform.Find(ZoomNames.ItemCamera)?.GameObject.GetComponent<ItemCameraTarget>();
        if (grp != null && target is null) Log.Error($"{this}: the item camera has no {nameof(ItemCameraTarget)}");
        // The set may still be hidden here, its camera not yet made ready.
        image.Texture = target?.Bind();
    }
}
