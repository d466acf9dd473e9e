/*
 * Checks helpers for lists, arrays and raw bytes: removal without keeping order, binary search
 * over fixed-size records, shuffling within a range, and viewing or copying memory as another
 * type. The inputs are short enough to follow by hand. Many cases sit on a boundary, such as a
 * record that ends just past the array or a copy whose source and target differ in length.
 */
namespace Tarnel.Tests;

public sealed class CollectionExtensionTests
{
    [Fact]
    public void Unordered_removal_moves_the_last_element_in()
    {
        List<char> letters = ['a', 'b', 'c', 'd'];

        // The last element overwrites the removed slot and the list shrinks by one, so nothing is
        // shifted: 'd' lands at index 1.
        letters.UnorderRemoveAt(1);
        Assert.Equal(['a', 'd', 'c'], letters);
        letters.UnorderRemoveAt(2);
        Assert.Equal(['a', 'd'], letters);
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().UnorderRemoveAt(0));
    }

    [Theory]
    [InlineData(3, 2, 1)]
    [InlineData(0, 2, -1)]
    [InlineData(6, 2, -4)]
    [InlineData(4, 2, -3)]
    [InlineData(3, 0, -1)]
    [InlineData(5, 7, -1)]
    public void Records_are_searched_by_their_first_element(int value, int step, int found)
    {
        // With a step of 2 the keys are 1, 3 and 5, and results count records, not elements: 3 is
        // found at 1. A miss returns the complement of the insertion point, so 4 gives ~2 = -3. A
        // step of 0, or one longer than the list, gives -1.
        List<int> records = [1, 100, 3, 300, 5, 500];

        Assert.Equal(found, records.BinarySearch(value, step));
    }

    [Fact]
    public void Shuffles_stay_in_their_range()
    {
        var list = Enumerable.Range(0, 10).ToList();
        var array = Enumerable.Range(0, 10).ToArray();

        // The end index is exclusive, so 9 to 10 covers one element and nothing can move.
        list.Random(9, 10);
        array.Random(9, 10);
        Assert.Equal(Enumerable.Range(0, 10), list);
        Assert.Equal(Enumerable.Range(0, 10), array);

        list.Random(3, 7);
        array.Random(3);
        Assert.Equal([0, 1, 2], list.Take(3));
        Assert.Equal([7, 8, 9], list.Skip(7));
        Assert.Equal(Enumerable.Range(0, 10), list.Order());
        Assert.Equal(Enumerable.Range(0, 10), array.Order());
    }

    [Fact]
    public void Records_laid_over_vectors()
    {
        var vectors = Enumerable.Range(0, 8).Select(i => new Vector4(i, i, i, i)).ToArray();

        // A matrix spans four vectors, so record 1 covers vectors[4] to vectors[7]. The result is
        // a reference into the array, and writing m00 therefore changes vectors[4].x.
        ref var matrix = ref vectors.GetData<Matrix4x4>(1);
        Assert.Equal(4, matrix.m00);
        Assert.Equal(7, matrix.m33);
        matrix.m00 = 40;
        Assert.Equal(40, vectors[4].x);
        Assert.Equal(40, vectors.GetData<Matrix4x4>(4, 0).m00);
        Assert.Throws<IndexOutOfRangeException>(() => vectors.GetData<Matrix4x4>(2));
        // The first of two arguments is an offset in vectors: 5 plus the four a matrix needs is 9,
        // past the 8 available.
        Assert.Throws<IndexOutOfRangeException>(() => vectors.GetData<Matrix4x4>(5, 0));
        Assert.Throws<IndexOutOfRangeException>(() => vectors.GetData<Matrix4x4>(-1));
        // The offset counts vectors and the index counts floats: four floats on from vectors[1] is
        // vectors[2].x, which is 2.
        Assert.Equal(2f, vectors.GetData<Vector4, float>(1, 4));
    }

    [Fact]
    public void Byte_copies()
    {
        var bytes = new byte[30];
        Assert.Equal(12, bytes.CopyFrom(new Vector3(1, 2, 3), 0));
        Assert.Equal(new Vector3(1, 2, 3), bytes.Convert<Vector3>(0));
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(i + 1);

        var vectors = new Vector3[3];
        vectors[2] = new Vector3(9, 9, 9);
        // The 30 bytes fill two vectors of 12 bytes and the first 6 bytes of the third, whose z
        // keeps its 9.
        bytes.CopyTo(vectors);

        Assert.Equal(bytes[..12], System.Runtime.InteropServices.MemoryMarshal.AsBytes(vectors.AsSpan(0, 1)).ToArray());
        Assert.Equal(9f, vectors[2].z);
        Assert.Equal(bytes[24..30], System.Runtime.InteropServices.MemoryMarshal.AsBytes(vectors.AsSpan(2, 1)).ToArray()[..6]);

        var target = new byte[8];
        // Three ints take 12 bytes, but the copy stops at the 8 the target holds.
        target.CopyFrom(new[] { 1, 2, 3 });
        Assert.Equal([1, 0, 0, 0, 2, 0, 0, 0], target);
        using var native = new NativeArray<ushort>([0x0102], Allocator.Job);
        target.CopyFrom(native);
        Assert.Equal([2, 1, 0, 0, 2, 0, 0, 0], target);
    }

    [Theory]
    [InlineData(19)]
    [InlineData(29)]
    [InlineData(30)]
    public void Single_values_that_run_past_the_bytes_fail_instead_of_reading_or_writing_beyond(int offset)
    {
        // A Vector3 needs 12 bytes, so 18 is the last offset that fits. The marker in the last
        // byte shows that a refused write leaves nothing half written.
        var bytes = new byte[30];
        bytes[29] = 7;

        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => bytes.Convert<Vector3>(offset));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => bytes.CopyFrom(new Vector3(1, 2, 3), offset));
        Assert.Equal(7, bytes[29]);
        Assert.Equal(7, bytes.Convert<byte>(29));
    }
}
