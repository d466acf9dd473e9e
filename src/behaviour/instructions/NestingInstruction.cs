namespace CobaltMarten;

/// <summary>An instruction that holds child instructions, drives them as it likes, and disposes them with itself.</summary>
public abstract class NestingInstruction : Instruction
{
    protected readonly List<Instruction> _instructions = [];

    public NestingInstruction? Parent { get; private set; }

    public IReadOnlyList<Instruction> Children => _instructions;

    #pragma warning disable IDE1006 // Authored data, stored records and sub-app code bind these names as they stand.
    public void __SetParent__(NestingInstruction? parent) => Parent = parent;
    #pragma warning restore IDE1006

    protected override void AfterDispose()
    {
        try
        {
            foreach (var child in _instructions)
                child.Dispose();
        }
        finally
        {
            _instructions.Clear();
        }
    }
}
