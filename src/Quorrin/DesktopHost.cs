using System.Diagnostics;
using Quorrin.Desktop.Diagnostics;
using Quorrin.Desktop.Platform;
using Quorrin.Desktop.Rendering;
using Quorrin.Engine;
using Quorrin.Game;
using Quorrin.Game.Platform;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop;

/// <summary>
/// The desktop game's loop in raylib's four sections: initialise (renderer, window, game), then per
/// frame update (window keys, focus, input, one world step, audio) and draw (the scene between the
/// letterbox bars), never mixed, and de-initialise (screenshots, frame log, window placement).
/// </summary>
internal sealed class DesktopHost
{
    private const float FIXED_DELTA = 1f / 60f;

    private readonly Composition _services;
    private readonly DesktopOptions _options;

    public DesktopHost(Composition services, DesktopOptions options)
    {
        _services = services;
        _options = options;
    }

    public int Run()
    {
        // Initialise
        var log = _services.Log;
        var world = _services.World;
        var placements = new WindowPlacementStore(_services.Paths.ConfigDir, log);
        var renderer = new SceneRenderer(world.ScreenSize, _services.Resources, log);
        // A scripted run is to repeat exactly: the default window, and the remembered one left alone.
        var window = DesktopWindow.Open(_options.Scripted ? WindowPlacement.Default : placements.Load(),
            Path.Combine(_services.Resources.Root, "Icon", "icon.png"), log);
        log.Info($"Window: {window}.");
        var input = new DesktopInput(_options.Input is { } script ? new ScriptedPointer(script) : null);
        var pauseOnFocusLoss = _services.Settings.Window.PauseOnFocusLoss && !_options.Scripted;
        var frameLog = _options.FrameLog is null ? null : new FrameLog();
        using var quit = new QuitSignal();
        var application = new DesktopApplication();
        world.Services.Add<IApplication>(application);
        world.Services.Add<Engine.Input.IClipboard>(new RaylibClipboard());
        world.Services.Add(renderer.TextMeasure);
        var handCursor = false;
        var pacing = new FramePacing();
        _services.ConnectBackend();
        GameSetup.Install(world);
        world.RegisterScene(RendererCheckScene.NAME, RendererCheckScene.Build);
        world.RegisterScene(RendererBusyScene.NAME, RendererBusyScene.Build);
        world.RegisterScene(RendererTintScene.NAME, RendererTintScene.Build);
        world.RegisterScene(RendererBackdropScene.NAME, RendererBackdropScene.Build);
        world.RegisterScene(RendererBackdropScene.SLID_NAME, RendererBackdropScene.BuildSlid);
        world.RegisterScene(RendererBackdropScene.DIMMED_NAME, RendererBackdropScene.BuildDimmed);
        world.RegisterScene(RendererBackdropScene.FADING_NAME, RendererBackdropScene.BuildFading);
        world.RegisterScene(RendererOutlineScene.NAME, RendererOutlineScene.Build);
        world.RegisterScene(PanelTourScene.NAME, PanelTourScene.Build);
        world.RegisterScene(PanelTourScene.OVER_BLACK_NAME, PanelTourScene.BuildOverBlack);
        world.LoadScene(_options.Scene);

        var drawn = 0;
        var hadFocus = false;
        // The host's own pause for a lost focus; the game may pause itself too (an ad over it) and still needs its frames.
        // A run under the lost focus opens its pause panel (it hears the pause), so it never resumes by itself.
        var pausedForFocus = false;
        // The world has logged it if there is no such scene.
        while (world.ActiveScene is not null && !window.CloseRequested && !quit.Requested && !application.QuitRequested && (_options.Frames is not { } frames || drawn < frames))
        {
            // Update
            pacing.BeginFrame();
            frameLog?.BeginFrame();
            var enterTaken = window.Update();
            // Only a focus the window had can be lost: a window that opens behind another is not paused.
            hadFocus |= window.Focused;
            if (pauseOnFocusLoss && hadFocus && window.Focused == pausedForFocus)
            {
                pausedForFocus = !window.Focused;
                log.Info(window.Focused ? "Window: focus back; the game resumes." : "Window: focus lost; the game is paused.");
                SetPaused(world, pausedForFocus);
            }
            var letterbox = Letterbox.Fit(world.ScreenSize, window.Size);
            input.Poll(world, letterbox, enterTaken);
            if (!pausedForFocus)
                world.Step(_options.FixedDelta ? FIXED_DELTA : GetFrameTime());
            _services.Audio?.Update();
            if (world.UI.PointerOverControl != handCursor)
            {
                handCursor = !handCursor;
                SetMouseCursor(handCursor ? Raylib_cs.MouseCursor.PointingHand : Raylib_cs.MouseCursor.Default);
            }
            frameLog?.UpdateDone();

            // Draw
            renderer.Draw(world, letterbox);
            frameLog?.DrawDone();
            pacing.WaitFor(_options.Uncapped ? 0 : world.Clock.TargetFrameRate);
            frameLog?.EndFrame(world.Clock.FrameCount, renderer.DrawnLayers);
            if (_options.ScreenshotEvery is { } every && world.Clock.FrameCount % every == 0)
                Report(renderer.SaveCanvas(world, _options.StillPath(world.Clock.FrameCount)), _options.StillPath(world.Clock.FrameCount), log);
            if (++drawn == 1)
                log.Info($"First frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:F2} s after the process started.");
        }

        // De-initialise
        if (_options.Screenshot is { } canvasShot)
            Report(renderer.SaveCanvas(world, canvasShot), canvasShot, log);
        if (_options.WindowScreenshot is { } windowShot)
            Report(SceneRenderer.SaveWindow(windowShot), windowShot, log);
        if (frameLog is not null)
            frameLog.Write(_options.FrameLog!, log);
        // Paused as a phone pauses an app it is about to close, so what waits for a pause (the save, a won run)
        // reaches the disk.
        SetPaused(world, true);
        if (!_options.Scripted)
            placements.Save(window.FinalPlacement());
        renderer.Dispose();
        window.Dispose();
        log.Info($"Quorrin closed after {drawn} frames.");
        return world.ActiveScene is null ? 64 : 0;
    }

    // The saved progress reaches the disk whenever the game is paused, as a phone would keep it.
    private void SetPaused(World world, bool paused)
    {
        world.SetPaused(paused);
        if (paused)
            _services.Prefs.Save();
    }

    private static void Report(bool written, string path, ILog log)
    {
        if (written)
            log.Info($"Screenshot written to {Path.GetFullPath(path)}.");
        else
            log.Error($"Screenshot could not be written to {Path.GetFullPath(path)}.");
    }
}
