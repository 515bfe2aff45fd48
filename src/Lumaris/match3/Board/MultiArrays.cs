namespace Lumaris.Match3;

/// <summary>A dense width × height grid of ints; element (x, y) lives at x + y × width.</summary>
public sealed class MultiIntArray
{
    public int width;
    public int height;
    public int[] values;

    public MultiIntArray(int width, int height)
    {
        this.width = width;
        this.height = height;
        values = new int[width * height];
    }

    /// <summary>From a two-dimensional array whose first dimension is x and second y.</summary>
    public MultiIntArray(int[,] source) : this(source.GetLength(0), source.GetLength(1))
    {
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                values[x + y * width] = source[x, y];
    }

    /// <summary>A deep copy: the copy shares nothing with the source.</summary>
    public MultiIntArray(MultiIntArray source) : this(source.width, source.height)
    {
        Array.Copy(source.values, values, values.Length);
    }

    public int Width => width;
    public int Height => height;

    public int this[int x, int y]
    {
        get => values[x + y * width];
        set => values[x + y * width] = value;
    }

    /// <summary>Copies another grid of the same size into this one without allocating.</summary>
    public void CopyFrom(MultiIntArray source)
    {
        if (source.values.Length != values.Length)
        {
            width = source.width;
            height = source.height;
            values = new int[source.values.Length];
        }
        width = source.width;
        height = source.height;
        Array.Copy(source.values, values, values.Length);
    }
}

/// <summary>A dense width × height grid of bools; element (x, y) lives at x + y × width.</summary>
public sealed class MultiBoolArray
{
    public int width;
    public int height;
    public bool[] values;

    public MultiBoolArray(int width, int height)
    {
        this.width = width;
        this.height = height;
        values = new bool[width * height];
    }

    /// <summary>From a two-dimensional array whose first dimension is x and second y.</summary>
    public MultiBoolArray(bool[,] source) : this(source.GetLength(0), source.GetLength(1))
    {
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                values[x + y * width] = source[x, y];
    }

    public int Width => width;
    public int Height => height;

    public bool this[int x, int y]
    {
        get => values[x + y * width];
        set => values[x + y * width] = value;
    }
}
