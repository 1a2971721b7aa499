using Lanternfish.Game.Ui.Localization;

namespace Lanternfish.Game.DevTools;

/// <summary>The text table reads, every font it names is there and loads, and each font draws every text shown in it.</summary>
public sealed class FontsRule : ContentRule
{
    public override string Subsystem => "ui";

    public override void Finish(ContentCheckContext ctx)
    {
        TextTable table;
        try { table = TextTable.Load(ctx.AssetsRoot); }
        catch (TextTableException e) { foreach (var p in e.Problems) ctx.Error(p); return; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ctx.Error($"{TextTable.TextsFile}: the text table cannot be read: {e.Message}");
            return;
        }
        try { LocalizationData.FromTable(table, ctx.Db); }
        catch (TextTableException e) { foreach (var p in e.Problems) ctx.Error(p); }
    }
}
