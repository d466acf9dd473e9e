namespace Tarnel;

/// <summary>An owned raw buffer, freed by <see cref="Dispose"/>; a second dispose does nothing.</summary>
public unsafe struct MemoryHandle : IDisposable
{
    private void* _pointer;
    private readonly Allocator _allocator;

    public MemoryHandle(void* pointer, Allocator allocator)
    {
        _pointer = pointer;
        _allocator = allocator;
    }

    public readonly bool IsFreed => _pointer == null;

    public void Dispose()
    {
        if (_pointer == null)
            return;

        NativeAllocations.Free(_pointer, _allocator);
        _pointer = null;
    }
}
