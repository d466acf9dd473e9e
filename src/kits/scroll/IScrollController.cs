namespace Lumwick.Orvu.Kits;

/// <summary>A component that competes for the right to move a scroll panel's content.</summary>
public interface IScrollController
{
    /// <summary>A smaller number is a stronger controller.</summary>
    int Priority { get; }

    /// <summary>Called once by the panel when it starts.</summary>
    void SetScroll(ScrollPanel scroll);
}
