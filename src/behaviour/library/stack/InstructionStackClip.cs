namespace CobaltMarten;

/// <summary>How a clip is placed on its timeline.</summary>
public enum AddMode
{
    /// <summary>After everything before it.</summary>
    Append,

    /// <summary>Together with the previous clip.</summary>
    Join,

    /// <summary>At an offset from the nearest earlier clip that is not itself inserted.</summary>
    Insert,
}

/// <summary>One instruction on a timeline.</summary>
public sealed class InstructionStackClip(AddMode addMode, float startTime, Instruction? instruction)
{
    public AddMode addMode = addMode;

    /// <summary>Computed by the timeline's layout.</summary>
    public float startTime = startTime;

    public float insertTime;

    /// <summary>Leaves the clip out of layout and playback.</summary>
    public bool ignore;

    public Instruction? instruction = instruction;

    public InstructionStackClip()
        : this(AddMode.Append, 0, null)
    {
    }

    public float Length => instruction is ITimebasedInstruction timed ? timed.Duration : 0;
}
