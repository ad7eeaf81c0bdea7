/// <summary>
/// How one flight ended: won after this many seconds of game time, or lost to a cause ("time-out", or the
/// obstacle's kind); and the median climb speed and room seen above the nose while it climbed.
/// </summary>
public sealed record FlightResult(int Seed, bool Won, double Seconds, int Rescued, string? Cause, string? Template, float Climb, float Room);
