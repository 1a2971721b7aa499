/*
 * Checks the CSV sheets for camera poses and item sizes, from finding the folder through parsing
 * to the pose and field of view a screen gets. Most tests write their own camera sheet into a
 * temporary folder, point DataSheets.AssetsRoot at it and then ask for a pose. A sheet is taken
 * whole or refused whole, and the outcome is remembered, so the file and the root must be in place
 * before the first request. Without a usable row the caller gets a default pose instead of a
 * failure.
 */
using System.Numerics;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.State;

public class DataSheetTests : StateTestBase
{
    private const string Header = "screen,posx,posy,posz,rotatex,rotatey,rotatez,fov,fov919,fov12";
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has a folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfish-sheets-").FullName;

    private void WriteCameraSheet(params string[] lines)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Data"));
        File.WriteAllLines(Path.Combine(_dir, "Data", "RoomCameraPos.csv"), lines);
        DataSheets.AssetsRoot = _dir;
    }

    /// <summary>
    /// AssetsRoot is static and outlives the test, so it is cleared before the folder it names is
    /// deleted.
    /// </summary>
    public override void Dispose()
    {
        DataSheets.AssetsRoot = null;
        Directory.Delete(_dir, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void The_shipped_sheets_load_with_the_title_clear_and_first_screen_rows()
    {
        var camera = DataSheets.LoadCameraPos();
        Assert.NotNull(camera);
        var screens = camera.sheets[0].list.Select(r => r.screen).ToList();
        Assert.Contains(Const.CameraPos.TITLE, screens);
        Assert.Contains(Const.CameraPos.CLEAR, screens);
        Assert.Contains(750, screens);

        var sizes = DataSheets.LoadItemSize();
        Assert.NotNull(sizes);
        // Item numbers run from 0 to PENGUIN_JUICE, which is 31, so the sheet has 32 rows.
        Assert.Equal(Const.Item.PENGUIN_JUICE + 1, sizes.sheets[0].list.Count);
        Assert.NotNull(DataSheets.ItemSize(Const.Item.WAFFLE));
        // An empty log shows that the shipped sheets pass the same row and header checks that the
        // tests below make fail.
        Assert.Empty(Host.LogRecorder.Lines);
    }

    [Fact]
    public void The_sheets_are_read_from_the_assets_folder_the_variable_names_else_from_the_one_beside_the_program()
    {
        // A program run from elsewhere with the variable set read its pictures from the named folder and its sheets
        // from none: no camera rows at all.
        Assert.Equal(_dir, DataSheets.FindAssetsRoot(_dir));
        // Null stands for the variable not being set; the folder found must then hold a Data
        // folder.
        var beside = DataSheets.FindAssetsRoot(null);
        Assert.True(Directory.Exists(Path.Combine(beside, "Data")), beside);
    }

    [Fact]
    public void Columns_may_come_in_any_order_and_comments_and_blank_lines_are_skipped()
    {
        // The header is the usual one reversed. Cells are matched by column name, so the ninth
        // cell, 0.25, becomes posx and the last one the screen.
        WriteCameraSheet(
            "# poses",
            "fov12,fov919,fov,rotatez,rotatey,rotatex,posz,posy,posx,screen",
            "",
            "66,62,55,3,2,1,-3.5,1.5,0.25,750");
        var info = SetCameraPos.ScreenPos(750);
        Assert.Equal(new Vector3(0.25f, 1.5f, -3.5f), info.cameraPos);
        Assert.Equal(new Vector3(1, 2, 3), info.cameraRotate);
        Assert.Equal((55f, 62f, 66f), (info.cameraFOV, info.camera919FOV, info.camera12FOV));
    }

    [Fact]
    public void Every_bad_row_is_reported_with_its_line_and_the_sheet_is_refused()
    {
        WriteCameraSheet(
            Header,
            "1,0,0,0,0,0,0,60,68,0",
            "2,0,0,0,0,0,0,60,68",          // line 3: fov12 missing
            "3.5,0,0,0,0,0,0,60,68,0",      // line 4: screen not whole
            "4,0,up,0,0,0,0,60,68,0",       // line 5: posy not a number
            "5,0,0,0,0,0,0,NaN,68,0",       // line 6: not finite
            "6,0,0,0,0,0,0,60,68,0,7",      // line 7: extra cell
            "7,0,,0,0,0,0,60,68,0");        // line 8: empty cell

        Assert.Null(DataSheets.LoadCameraPos());
        var lines = Host.LogRecorder.Lines;
        Assert.Contains(lines, l => l.Contains("line 3: column fov12 is missing"));
        Assert.Contains(lines, l => l.Contains("line 4: column screen holds \"3.5\""));
        Assert.Contains(lines, l => l.Contains("line 5: column posy holds \"up\""));
        Assert.Contains(lines, l => l.Contains("line 6: column fov holds \"NaN\""));
        Assert.Contains(lines, l => l.Contains("line 7: 11 cells"));
        Assert.Contains(lines, l => l.Contains("line 8: column posy is missing"));
        Assert.DoesNotContain(lines, l => l.Contains("line 2"));
        Assert.Single(lines, l => l.EndsWith("sheet refused"));

        // Refused once: later requests give the default pose without new reports.
        Host.LogRecorder.Clear();
        // Screen 1 had a good row with a field of view of 60, but the answer is the default 90,
        // because the refusal covers the whole sheet.
        var info = SetCameraPos.ScreenPos(1);
        Assert.Equal(90f, info.cameraFOV);
        Assert.Null(DataSheets.LoadCameraPos());
        Assert.Empty(Host.LogRecorder.Lines);
    }

    [Theory]
    [InlineData("screen,posx,posy,posz,rotatex,rotatey,rotatez,fov,fov919", "header lacks column fov12")]
    [InlineData(Header + ",zoom", "unknown column \"zoom\"")]
    [InlineData("screen,screen,posy,posz,rotatex,rotatey,rotatez,fov,fov919,fov12", "column screen named twice")]
    public void A_bad_header_refuses_the_sheet(string header, string report)
    {
        WriteCameraSheet(header, "1,0,0,0,0,0,0,60,68,0");
        Assert.Null(DataSheets.LoadCameraPos());
        Assert.Contains(Host.LogRecorder.Lines, l => l.Contains("line 1: " + report));
    }

    [Fact]
    public void A_missing_sheet_file_is_reported_once()
    {
        DataSheets.AssetsRoot = _dir;
        Assert.Null(DataSheets.LoadItemSize());
        // This second request meets the same missing file and must not add a second report.
        Assert.Null(DataSheets.ItemSize(0));
        Assert.Single(Host.LogRecorder.Lines, l => l.Contains("Data/RoomItemSize: no sheet file"));
    }

    [Fact]
    public void The_first_row_naming_a_screen_wins_and_a_missing_screen_is_reported_once()
    {
        WriteCameraSheet(Header, "750,1,0,0,0,0,0,50,0,0", "750,2,0,0,0,0,0,51,0,0");
        Assert.Equal(1f, SetCameraPos.ScreenPos(750).cameraPos.X);
        // Each call gives a new object, so changing one pose does not alter what another caller
        // holds.
        Assert.NotSame(SetCameraPos.ScreenPos(750), SetCameraPos.ScreenPos(750));

        // Reports are remembered by screen number: 123 is asked for twice and logged once, and 124
        // still gets its own line.
        var missing = SetCameraPos.ScreenPos(123);
        SetCameraPos.ScreenPos(123);
        SetCameraPos.ScreenPos(124);
        Assert.Equal((Vector3.Zero, Vector3.Zero, 90f, 99.7f, 0f),
            (missing.cameraPos, missing.cameraRotate, missing.cameraFOV, missing.camera919FOV, missing.camera12FOV));
        Assert.Single(Host.LogRecorder.Lines, l => l.Contains("no row for screen 123"));
        Assert.Single(Host.LogRecorder.Lines, l => l.Contains("no row for screen 124"));
    }

    [Theory]
    //          fov  fov919 fov12  1:2    9:19   used
    [InlineData(60f, 68f, 72f, true, true, 72f)]
    [InlineData(60f, 68f, 0f, true, true, 68f)]     // no 1:2 value of its own: the 9:19 one
    [InlineData(60f, 0f, 0f, true, true, 60f)]      // nor a 9:19 one: the ordinary one
    [InlineData(60f, 68f, -1f, true, true, 68f)]
    [InlineData(60f, 68f, 72f, false, true, 68f)]
    [InlineData(60f, 0f, 72f, false, true, 60f)]
    [InlineData(60f, 68f, 72f, false, false, 60f)]
    public void The_field_of_view_follows_the_shape_class_and_never_falls_to_zero(
        float fov, float fov919, float fov12, bool a12, bool a919, float expected)
    {
        // The look-up goes from 1:2 to 9:19 to the ordinary value, and a value of zero or less
        // counts as absent. For a screen that is only 9:19, fov12 is not considered: 60, 0, 72
        // gives 60, not 72.
        var info = new ScreenCameraInfo(0, 0, 0, 0, 0, 0, fov, fov919, fov12);
        Assert.Equal(expected, info.FieldOfView(a12, a919));
    }

    [Fact]
    public void The_default_pose_on_a_1_to_2_screen_takes_the_9_19_field_of_view()
    {
        // FieldOfView without arguments reads these static flags. The default pose has 0 for 1:2,
        // so it falls back to the 9:19 value, 99.7.
        ApplicationController.onAspect12 = ApplicationController.onAspect919 = true;
        Assert.Equal(99.7f, new ScreenCameraInfo().FieldOfView());
        // Left out, the 9:19 and 1:2 values are 0, so even a 1:2 screen gets the ordinary 45.
        Assert.Equal(0f, new ScreenCameraInfo(0, 0, 0, 0, 0, 0, 45f).camera919FOV);
        Assert.Equal(45f, new ScreenCameraInfo(0, 0, 0, 0, 0, 0, 45f).FieldOfView());
    }
}
