namespace Lumwick.GamePlay;

/// <summary>
/// A cell and its eight neighbours: centre, north (y + 1), east (x + 1), south (y - 1), west (x - 1), then the diagonals
/// north-east, east-south, south-west and west-north.
/// </summary>
public struct NodeKernel3x3<T>
{
    public T m;
    public T n;
    public T e;
    public T s;
    public T w;
    public T ne;
    public T es;
    public T sw;
    public T wn;
}

/// <summary>Nine weights of a 3×3 neighbourhood; the product of two is the sum of their pairwise products.</summary>
public struct Kernel3x3Float
{
    public NodeKernel3x3<float> kernel;

    public static implicit operator NodeKernel3x3<float>(Kernel3x3Float value) => value.kernel;

    public static implicit operator Kernel3x3Float(NodeKernel3x3<float> value) => new() { kernel = value };

    public static float operator *(Kernel3x3Float left, Kernel3x3Float right)
    {
        var (a, b) = (left.kernel, right.kernel);
        return a.m * b.m + a.n * b.n + a.e * b.e + a.s * b.s + a.w * b.w + a.ne * b.ne + a.es * b.es + a.sw * b.sw
            + a.wn * b.wn;
    }
}

/// <summary>Four samples of a bilinear lookup with their cells and weights.</summary>
public struct BilinearKernel<T>
{
    public T m;
    public T y;
    public T xy;
    public T x;
    public Vector2Int index0;
    public Vector2Int index1;
    public Vector2Int index2;
    public Vector2Int index3;
    public float weight0;
    public float weight1;
    public float weight2;
    public float weight3;
}
