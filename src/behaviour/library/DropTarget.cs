namespace CobaltMarten;

/// <summary>The drag-and-drop vocabulary's marker for a place that takes drops.</summary>
public class DropTarget;
