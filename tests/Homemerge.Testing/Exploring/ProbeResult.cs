namespace Homemerge.Testing.Exploring;

/// <summary>What a probe found: whether it got to a move that changed the board, from which state, and the move (or, without one, everything it tried).</summary>
public sealed record ProbeResult(bool reached, string state, string how, int inputs);
