namespace Art;

/// <summary>Marks a node whose renderer draws into an alpha mask; it has no data and does nothing.</summary>
public sealed class AlphaMask : SceneBehaviour;
