/*
 * Gathers screen numbers in the context, each with the place that names it, then checks them
 * together in Finish. Visit adds the numbers held in component fields; Finish adds those from
 * code, the camera sheet and the template paths. The naming has to be complete before the loop
 * over NamedScreens, which looks for a template and a camera row for each number.
 */
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;

namespace Lanternfish.Game.DevTools;

/// <summary>
/// Every screen that a screen field, a camera row or the code names has a template and a camera row; the camera
/// sheet has one row per screen and the rows of the title and clear views.
/// </summary>
public sealed class ScreenTargetsRule : ContentRule
{
    public override string Subsystem => "screens";

    public override void Visit(ContentCheckContext ctx, ContentComponent site)
    {
        foreach (var (role, n, member) in FieldRoles.Numbers(site.Component))
            if (role is ScreenNoAttribute && n != role.None) ctx.NameScreen(n, site.Where(member));
    }

    public override void Finish(ContentCheckContext ctx)
    {
        foreach (var (screen, where) in ctx.Options.CodeScreens) ctx.NameScreen(screen, where);
        var rows = CameraRows(ctx);
        // An existing template names its own screen, so one without a camera row is reported even
        // if nothing else leads to it.
        foreach (var path in ctx.TemplatePaths)
            if (ScreenNumberOf(path) is { } n) ctx.NameScreen(n, $"template {path}");

        ctx.Result.Screens = ctx.NamedScreens.Count;
        foreach (var (screen, where) in ctx.NamedScreens)
        {
            var path = PanelWall.ScreenPath(screen);
            if (!ctx.Db.Exists<Lanternfish.Engine.Template>(path)) ctx.Error($"screen {screen}: no template \"{path}\" (named by {where})");
            // Null rows mean the sheet did not load, which CameraRows has already reported;
            // testing them here would repeat that for each screen.
            if (rows != null && !rows.Contains(screen)) ctx.Error($"screen {screen}: no camera row in {DataSheets.CameraPosPath} (named by {where})");
        }
        if (rows is null) return;
        foreach (var view in ContentCheck.ViewRows)
            if (!rows.Contains(view)) ctx.Error($"{DataSheets.CameraPosPath}: no row for view {view}");
    }

    private static HashSet<int>? CameraRows(ContentCheckContext ctx)
    {
        SetCameraPos.ForgetReports();
        var before = ctx.Log.Lines.Count;
        var sheet = DataSheets.LoadCameraPos();
        if (sheet is null)
        {
            // Only lines logged since the count was taken belong to this load; "error: " is 7
            // characters, so "error: x" is passed on as "x".
            foreach (var line in ctx.Log.Lines.Skip(before)) ctx.Error(line.StartsWith("error: ", StringComparison.Ordinal) ? line[7..] : line);
            ctx.Error($"{DataSheets.CameraPosPath}: no camera rows to check");
            return null;
        }
        var rows = new HashSet<int>();
        foreach (var row in sheet.sheets[0].list)
        {
            // The first row of a screen wins, so a second one would be silently ignored.
            if (!rows.Add(row.screen)) ctx.Error($"{DataSheets.CameraPosPath}: screen {row.screen} has more than one camera row");
            // View rows have no template, so naming them as screens would raise false errors.
            if (!ContentCheck.ViewRows.Contains(row.screen)) ctx.NameScreen(row.screen, $"{DataSheets.CameraPosPath}: row {row.screen}");
        }
        ctx.Result.CameraRows = rows.Count;
        return rows;
    }

    /// <summary>
    /// Only plain digits may follow the prefix: "12" gives 12, while "-1" or "12b" gives null.
    /// </summary>
    private static int? ScreenNumberOf(string path) =>
        path.StartsWith(PanelWall.ScreenPathPrefix, StringComparison.Ordinal) &&
        int.TryParse(path[PanelWall.ScreenPathPrefix.Length..], System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;
}
