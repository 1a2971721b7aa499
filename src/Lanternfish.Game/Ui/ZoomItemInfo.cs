namespace Lanternfish.Game.Ui;

/// <summary>The argument of "DispZoomItemBoard": the item and why its close-up opens (a <c>Const.ZoomItemType</c>).</summary>
public sealed record ZoomItemInfo(int itemNo, int zoomType);
