/*
 * Labels a failure with the instruction that recorded it, and with those that AddInstruction
 * appends later. Error.ToString walks the chain from the innermost link outwards and calls
 * BuildInfo on each, which prints this list in the order of adding.
 */
using System.Text;

namespace CobaltMarten;

/// <summary>The failure of an instruction, with the instructions that took it over afterwards.</summary>
public sealed class InstructionError : Error
{
    private readonly List<Instruction> _instrs;

    public InstructionError(Exception exception, Instruction instruction)
        : base(exception, instruction) => _instrs = [instruction];

    public InstructionError(Error innerError, Instruction instruction)
        : base(innerError) => _instrs = [instruction];

    public IReadOnlyList<Instruction> Instructions => _instrs;

    public void AddInstruction(Instruction instruction) => _instrs.Add(instruction);

    protected override void BuildInfo(StringBuilder textBuilder)
    {
        // Only the first line carries the label; four blanks align the rest. A Foo named "x"
        // followed by an unnamed Bar gives "IN: Foo (x)" and "    Bar".
        var lead = "IN: ";
        foreach (var instruction in _instrs)
        {
            var name = string.IsNullOrEmpty(instruction.Name) ? "" : $" ({instruction.Name})";
            textBuilder.AppendLine($"{lead}{instruction.GetType().Name}{name}");
            lead = "    ";
        }
    }
}
