using Quorrin.Engine.Hosting;

namespace Quorrin.Game.Level.Autopilot;

/// <summary>The pilot at the controls of a headless run: before each frame it holds or lifts the host's pointer.</summary>
public static class HeadlessPiloting
{
    public static void Steer(this Pilot pilot, HeadlessHost host)
    {
        var command = pilot.Decide(host.World, Pilot.LeadBeforeFrame(host.World, host.FrameDelta));
        if (command.Held)
            host.Hold(command.Screen);
        else
            host.Release();
    }
}
