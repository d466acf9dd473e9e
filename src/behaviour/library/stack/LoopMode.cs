namespace CobaltMarten.Lib;

/// <summary>How a timeline goes on at the end of a pass.</summary>
public enum LoopMode
{
    Once,
    Loop,
    PingPong,

    /// <summary>Ping-pong in which a new pass is walked from the position that the old one had, not from its edge.</summary>
    PingPongEdge,
}
