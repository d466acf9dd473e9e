namespace CobaltMarten;

/// <summary>An instruction that holds child instructions, drives them as it likes, and disposes them with itself.</summary>
public abstract class NestingInstruction : Instruction
{
    protected readonly List<Instruction> _instructions = [];

    public NestingInstruction? Parent { get; private set; }

    public IReadOnlyList<Instruction> Children => _instructions;

    public void __SetParent__(NestingInstruction? parent) => Parent = parent;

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
