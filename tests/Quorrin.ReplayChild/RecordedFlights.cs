using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Input;
using Quorrin.Game;
using Quorrin.Game.Level.Autopilot;
using Quorrin.Game.Run;
using Quorrin.Game.Run.Recording;
using Quorrin.Services.Headless;

namespace Quorrin.ReplayChild;

/// <summary>A run flown live and what it came to: its record, its end and its score.</summary>
public sealed record RecordedFlight(RunRecord Run, RunEnd End, int Score);

/// <summary>
/// Runs flown live in headless games as a player's would be: the game's pilot steers, with stretches where the
/// arrow keys steer instead or nothing does, a pause now and then, and frames whose time steps wander as a real
/// window's do. What varies is drawn from the flight's number, so the same number flies the same run.
/// </summary>
public static class RecordedFlights
{
    private const int MAX_FRAMES = 60 * 60;

    /// <summary>Levels of every pool, so each pool's templates are flown.</summary>
    public static readonly int[] Levels = [1, 3, 8, 25, 40, 75, 150, 500];

    public static RecordedFlight Fly(int number)
    {
        var level = Levels[number % Levels.Length];
        var prefs = new MemoryPrefs();
        prefs.SetInt(SavedKeys.LEVEL, level);
        prefs.SetInt(SavedKeys.TUTORIAL_COMPLETE, 1);
        using var game = HeadlessGame.StartIn(GameSetup.GAME_SCENE, new HeadlessGameOptions { Prefs = prefs, Seed = number, AnalyticsFile = false });
        var choices = new Random(number);
        var host = game.Host;
        var pilot = new Pilot();
        var recorder = game.Find<RunRecorder>()!;
        var rocket = game.Find<Player>()!;
        var steerFor = 0;
        var steer = Vector2.Zero;
        for (var frame = 0; frame < MAX_FRAMES && recorder.End == RunEnd.Flying; frame++)
        {
            host.FrameDelta = (15_000 + choices.Next(0, 4_000)) / 1_000_000f;
            if (steerFor > 0)
            {
                steerFor--;
                host.Release();
                host.Steer(steer);
            }
            else
            {
                host.Steer(Vector2.Zero);
                pilot.Steer(host);
                var roll = choices.Next(0, 400);
                if (roll == 0)
                    (steerFor, steer) = (choices.Next(5, 40), new Vector2(choices.Next(-1, 2), choices.Next(-1, 1)));
                else if (roll == 1)
                {
                    // A pause, and the same key again a little later.
                    host.PressKey(Key.P);
                    host.Step();
                    host.StepSeconds(choices.Next(1, 30) / 60f);
                    host.PressKey(Key.P);
                }
            }
            host.Step();
        }
        return new RecordedFlight(recorder.Recorded()!, recorder.End, Params.currentScore);
    }
}
