using System.Globalization;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Online;
using Quorrin.Game.Progression;
using Quorrin.Game.Progression.RateUs;
using Quorrin.Game.Run;
using Quorrin.Game.Scenes;

namespace Quorrin.Desktop.Diagnostics;

/// <summary>
/// "RendererPanels": a tour of every panel of the game, each opened the player's way in a fresh load of its
/// scene, one every <see cref="STEP_FRAMES"/> frames, so that a test can take a still of each (with
/// --screenshot-every). "RendererPanelsOverBlack": the same tour, but nothing outside the open panel is drawn,
/// so each still shows the panel over plain black. The log names each panel's box in canvas pixels (y down)
/// and the size of its rounded corners: inside it, an opaque panel looks the same over anything.
/// Needs the typed-in account component and the tester tools (--Orvelle:AccountComponent=Orvelle --tester-tools).
/// </summary>
internal static class PanelTourScene
{
    public const string NAME = "RendererPanels";
    public const string OVER_BLACK_NAME = "RendererPanelsOverBlack";
    public const int STEP_FRAMES = 58;
    // Past the run's half-second fade-in, which a pause would hold on the screen.
    private const int OPEN_AT = 32;
    // The frame of the still, when the panel's slide or fade (0.35 s) is long over.
    private const int REPORT_AT = STEP_FRAMES - 1;

    private sealed record Stop(string Scene, string Panel, string? Box, Action<World> Open);

    private static readonly Stop[] _tour =
    [
        new("Start", "SettingsPanel", null, w => Menu(w).OpenSettings()),
        new("Start", "QuitDialog", "Box", w => Find(w, "QuitDialog").SetActive(true)),
        new("Start", "LeaderboardPanel", "Frame", w => Find(w, "LeaderboardPanel").SetActive(true)),
        new("Start", "Info", "Card", w => Menu(w).OpenInfo()),
        new("Start", "TesterTools", null, w => Menu(w).OpenInfo()),
        new("Start", "EraseQuestion", "Box", w => { Menu(w).OpenInfo(); Find(w, "EraseQuestion").SetActive(true); }),
        new("Start", "LoginPanel", "Card", w => w.FindObjectOfType<Orvelle>()!.ShowLogin()),
        new("Start", "SignUpPanel", "Card", w => w.FindObjectOfType<Orvelle>()!.ShowSignUp()),
        new("Start", "ResetPasswordPanel", "Card", w => w.FindObjectOfType<Orvelle>()!.ShowResetPassword()),
        new("Start", "Notice", null, w => Notice.Show(w, "Nothing could open the address; copy it instead.", "https://example.org/a/long/address")),
        new("Game", "SettingsPanel", null, w => { Pause(w).Open(); Pause(w).OpenSettings(); }),
        new("Game", "PausePanel", "Box", w => Pause(w).Open()),
        new("Game", "LeaveRun", "Box", w => { Pause(w).Open(); Pause(w).AskLeave(); }),
        new("Game", "GameOverPanel", "Box", w => Run(w).GameOverPanel!.SetActive(true)),
        new("Game", "LevelCompletePanel", "Box", w => Run(w).LevelCompletePanel!.SetActive(true)),
        // Last: the prompt outlives scene loads, and its dialog with it. The popup after level four hands over to it.
        new("Game", "RateUsDialog", "Panel", w => { Run(w).LevelCompletePanel!.SetActive(true); Run(w).rateUsPopup!.SetActive(true); }),
    ];

    public static int Stops => _tour.Length;

    public static void Build(World world) => Begin(world, overBlack: false);

    public static void BuildOverBlack(World world) => Begin(world, overBlack: true);

    private static void Begin(World world, bool overBlack)
    {
        var guide = world.CreateObject("PanelTour");
        guide.DontDestroyOnLoad();
        guide.AddComponent(new Guide { overBlack = overBlack });
    }

    private static MenuManager Menu(World w) => w.FindObjectOfType<MenuManager>()!;
    private static PauseMenu Pause(World w) => w.FindObjectOfType<PauseMenu>()!;
    private static GameManager Run(World w) => w.FindObjectOfType<GameManager>()!;

    // By name, and by the box inside when there is one: a button may bear a panel's name.
    private static GameObject Find(World world, string name)
        => TryFind(world, name, null) ?? throw new InvalidOperationException($"Panel tour: no object named {name}");

    private static GameObject? TryFind(World world, string name, string? box)
    {
        foreach (var obj in world.Objects)
            if (obj.Name == name && obj.Alive && obj.GetComponent<RectTransform>() is not null && (box is null || obj.Transform.Find(box) is not null))
                return obj;
        return null;
    }

    private sealed class Guide : Component
    {
        public bool overBlack;

        public override void Update()
        {
            var frame = World.Clock.FrameCount - 1;
            var index = (int)(frame / STEP_FRAMES);
            var at = (int)(frame % STEP_FRAMES);
            if (index >= _tour.Length)
            {
                World.Services.Get<Game.Platform.IApplication>().Quit();
                return;
            }
            var stop = _tour[index];
            if (at == 0)
                World.LoadScene(stop.Scene);
            else if (at == OPEN_AT)
                stop.Open(World);
            else if (at > OPEN_AT)
            {
                // A panel may come a frame after it was asked for (the popup hands over to the prompt's dialog).
                if (TryFind(World, stop.Panel, stop.Box) is not { } panel)
                {
                    if (at == REPORT_AT)
                        Log.Error($"Panel tour: no object named {stop.Panel}");
                    return;
                }
                var box = stop.Box is null ? panel : panel.Transform.Find(stop.Box)!.GameObject;
                if (overBlack)
                    DrawOnly(box);
                if (at == REPORT_AT)
                    Report(index, stop, box);
            }
        }

        private void Report(int index, Stop stop, GameObject box)
        {
            var rect = box.GetComponent<RectTransform>()!.GetScreenRect();
            var image = box.GetComponent<UIImage>()!;
            // The sprite's rounded corner and its soft rim lie within its slice border (72 of its 384 pixels).
            var corner = image.SliceBorder > 0 ? image.SliceBorder * rect.Scale : MathF.Max(rect.Size.X, rect.Size.Y) * 72 / 384;
            var i = CultureInfo.InvariantCulture;
            Log.Info(string.Create(i, $"Panel tour: stop {index + 1} at frame {(index + 1) * STEP_FRAMES} {stop.Scene}/{stop.Panel} box {rect.Min.X:F0} {rect.Min.Y:F0} {rect.Max.X:F0} {rect.Max.Y:F0} corner {corner:F0}"));
        }

        // Only the box and what is drawn over it stay drawn: everything before it, its panel's dim included, is switched off.
        private void DrawOnly(GameObject box)
        {
            var root = box.Transform;
            while (root.Parent is not null)
                root = root.Parent;
            _kept.Clear();
            var reached = false;
            Keep(root, box.Transform, ref reached);
            foreach (var obj in World.Objects)
            {
                if (_kept.Contains(obj))
                    continue;
                foreach (var component in obj.Components)
                    if (component is UIImage or UIText or SpriteRenderer or ParticleSystem)
                        component.Enabled = false;
            }
        }

        private readonly HashSet<GameObject> _kept = new();

        // Depth first, in drawing order: from the box on, everything of its canvas is kept.
        private void Keep(Transform at, Transform box, ref bool reached)
        {
            reached |= at == box;
            if (reached)
                _kept.Add(at.GameObject);
            foreach (var child in at.Children)
                Keep(child, box, ref reached);
        }
    }
}
