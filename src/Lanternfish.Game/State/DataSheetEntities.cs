namespace Lanternfish.Game.State;

/// <summary>A column of a data sheet: its name, the kind of value it holds and where a row keeps it.</summary>
public sealed record SheetColumn<TRow>(string Name, SheetValueKind Kind, Action<TRow, int>? SetInt = null,
    Action<TRow, float>? SetFloat = null, Action<TRow, string>? SetString = null)
{
    public static SheetColumn<TRow> Int(string name, Action<TRow, int> set) => new(name, SheetValueKind.Int, SetInt: set);
    public static SheetColumn<TRow> Float(string name, Action<TRow, float> set) => new(name, SheetValueKind.Float, SetFloat: set);
    public static SheetColumn<TRow> String(string name, Action<TRow, string> set) => new(name, SheetValueKind.String, SetString: set);
}

public enum SheetValueKind { Int, Float, String }

/// <summary>The camera sheet "Data/RoomCameraPos": one camera pose per screen number (rows 1 and 9 are the title and clear views).</summary>
public sealed class Entity_CameraPos
{
    public List<Sheet> sheets = new();

    public sealed class Sheet
    {
        public string name = "";
        public List<Param> list = new();
    }

    public sealed class Param
    {
        public int screen;
        public float posx, posy, posz;
        public float rotatex, rotatey, rotatez;
        public float fov;
        public float fov919;
        public float fov12;
    }

    public static readonly SheetColumn<Param>[] Columns =
    {
        SheetColumn<Param>.Int("screen", (p, v) => p.screen = v),
        SheetColumn<Param>.Float("posx", (p, v) => p.posx = v),
        SheetColumn<Param>.Float("posy", (p, v) => p.posy = v),
        SheetColumn<Param>.Float("posz", (p, v) => p.posz = v),
        SheetColumn<Param>.Float("rotatex", (p, v) => p.rotatex = v),
        SheetColumn<Param>.Float("rotatey", (p, v) => p.rotatey = v),
        SheetColumn<Param>.Float("rotatez", (p, v) => p.rotatez = v),
        SheetColumn<Param>.Float("fov", (p, v) => p.fov = v),
        SheetColumn<Param>.Float("fov919", (p, v) => p.fov919 = v),
        SheetColumn<Param>.Float("fov12", (p, v) => p.fov12 = v),
    };
}

/// <summary>The item sheet "Data/RoomItemSize": row index = item number.</summary>
public sealed class Entity_ItemSize
{
    public List<Sheet> sheets = new();

    public sealed class Sheet
    {
        public string name = "";
        public List<Param> list = new();
    }

    public sealed class Param
    {
        /// <summary>Picture size in an inventory cell.</summary>
        public int sizex, sizey;
        /// <summary>Picture size in the item close-up.</summary>
        public int zoomsizex, zoomsizey;
    }

    public static readonly SheetColumn<Param>[] Columns =
    {
        SheetColumn<Param>.Int("sizex", (p, v) => p.sizex = v),
        SheetColumn<Param>.Int("sizey", (p, v) => p.sizey = v),
        SheetColumn<Param>.Int("zoomsizex", (p, v) => p.zoomsizex = v),
        SheetColumn<Param>.Int("zoomsizey", (p, v) => p.zoomsizey = v),
    };
}

/// <summary>Item poses; no part of the game loads this sheet.</summary>
public sealed class Entity_ItemPos
{
    public List<Sheet> sheets = new();

    public sealed class Sheet
    {
        public string name = "";
        public List<Param> list = new();
    }

    public sealed class Param
    {
        public float posx, posy, posz;
        public float rotatex, rotatey, rotatez;
        public float scalex, scaley, scalez;
        public float zscalex, zscaley, zscalez;
        public string name = "";
    }
}
