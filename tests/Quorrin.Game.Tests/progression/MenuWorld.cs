using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Audio;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Game.Progression;
using Quorrin.Game.Scenes;
using Quorrin.Game.Scenes.Start;
using Quorrin.Services.Headless;
using Quorrin.Services.Social;

namespace Quorrin.Game.Tests.Progression;

/// <summary>
/// A headless game with the menu scene loaded and its first frame run, as a player sees it after launch.
/// Buttons are pressed where they are drawn, through the UI, as a player presses them.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    private MenuWorld(HeadlessGame game, ISocialClient social)
    {
        Game = game;
        Social = social;
    }

    public HeadlessGame Game { get; }
    public World World => Game.World;
    public MemoryLog Log => Game.Log;
    public IPrefs Prefs => Game.Prefs;
    public ISocialClient Social { get; }
    public RecordingUrlOpener Links { get; } = new();
    public StartScene.Parts Scene { get; private set; } = null!;
    public MenuManager Menu => Scene.Menu;
    public QuestManager Quests => Scene.Shop.Quests;

    /// <summary>Saved keys written before the launch (what an earlier session left).</summary>
    public static MenuWorld Launch(Action<IPrefs>? saved = null, ISocialClient? social = null, IAdNetwork? ads = null, GameConfig? config = null)
    {
        var game = new HeadlessGame(new HeadlessGameOptions { AdNetwork = ads, Config = config });
        var world = new MenuWorld(game, social ?? new LocalDefaultSocial());
        saved?.Invoke(game.Prefs);
        var services = game.World.Services;
        services.Add<IResources>(new ClipResources(services.Get<IResources>()));
        services.Add(world.Social);
        services.Add<IUrlOpener>(world.Links);
        world.LoadMenu();
        return world;
    }

    /// <summary>Loads the menu scene (again) and runs its first frame.</summary>
    public void LoadMenu()
    {
        World.RegisterScene(GameSetup.START_SCENE, w => Scene = StartScene.BuildParts(w));
        World.LoadScene(GameSetup.START_SCENE);
        Game.Host.Step();
    }

    public AudioManager Audio => AudioManager.instance ?? throw new InvalidOperationException("No sound manager.");

    /// <summary>The voice of the first sound of that name; the sound manager makes the world's first voices, in table order.</summary>
    public SilentVoice Voice(string name)
    {
        var index = Array.FindIndex(Audio.sounds, s => s.name == name);
        Assert.True(index >= 0, "no sound named " + name);
        return Game.Host.Audio.Voices[index];
    }

    public void Click(UIButton button)
    {
        Assert.True(button.IsActiveAndAlive, button.GameObject.Name + " is not shown");
        Game.Host.Click(button.GetComponent<RectTransform>()!.GetScreenRect().Centre);
    }

    /// <summary>Lets the screen moves finish.</summary>
    public void Settle() => Game.Host.StepSeconds(1f);

    public static Vector2 CentreOf(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().Centre;

    /// <summary>Slides the shop in and turns its pager to the page (0 to 3).</summary>
    public void OpenShopAt(int page)
    {
        Click(Scene.Front.Shop);
        Settle();
        for (var i = 0; i < page; i++)
        {
            Click(Scene.Shop.Pager.nextButton!);
            Settle();
        }
    }

    public void Dispose() => Game.Dispose();
}
