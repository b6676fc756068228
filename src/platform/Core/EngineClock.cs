namespace Quorvel.Platform;

/// <summary>The engine's clocks at one moment: game time, real time, fixed time and the fixed steps' remainder.</summary>
public readonly record struct EngineClock(double Time, double UnscaledTime, double FixedTime, double Accumulator);
