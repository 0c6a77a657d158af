/*
 * Holds a map grid as two flat arrays, one of integers and one of floats, that share one cell
 * layout. init sizes both and discards earlier contents, and the accessors reach them through
 * Index; while width and height are still zero, each access throws.
 */
namespace Client.World;

/// <summary>A scene's authored map grid: a value and a height for each cell, row by row.</summary>
public sealed class MapSetting
{
    public Tavra.Vector3 centerpos;
    public int width;
    public int height;
    public int[] mapdata = [];
    public float[] mapydata = [];

    public void init(int Width, int Height)
    {
        if (Width < 0 || Height < 0) throw new ArgumentOutOfRangeException(nameof(Width), "map: the size cannot be negative");
        width = Width;
        height = Height;
        mapdata = new int[Width * Height];
        mapydata = new float[Width * Height];
    }

    public void setData(int X, int Y, int Data) => mapdata[Index(X, Y, "map:setdata out of index", mapdata.Length)] = Data;

    public int getData(int X, int Y) => mapdata[Index(X, Y, "map:getData out of index", mapdata.Length)];

    public void setYData(int X, int Y, float Data) => mapydata[Index(X, Y, "map:setdata out of index", mapydata.Length)] = Data;

    public float getYData(int X, int Y) => mapydata[Index(X, Y, "map:getData out of index", mapydata.Length)];

    private int Index(int x, int y, string error, int length)
    {
        int index = x + y * width;
        // Column and row are checked separately because the flat index can hide a bad column: at
        // width 4, (4, 0) gives 4, which is cell (0, 1).
        if (x < 0 || x >= width || y < 0 || y >= height || index >= length) throw new IndexOutOfRangeException(error);
        return index;
    }
}
