using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Audio;
using Quorrin.Engine.Physics;
using Quorrin.Game.Platform;
using Quorrin.Game.Progression;
using Quorrin.Game.Run.Effects;

namespace Quorrin.Game.Run;

/// <summary>
/// The rocket: flies toward the held finger with a constant push upward, stops when the finger is
/// lifted, rescues astronauts it flies through and dies on obstacles.
/// </summary>
public sealed class Player : Component
{
    public const string ASTRONAUT_TAG = "Item_ColorChange";
    public const string OBSTACLE_TAG = "Obstacle";
    public const float UPWARD_PUSH = 30f;
    private const float FX_SECONDS = 0.5f;

    public Prefab? fx_Dead;
    public Prefab? fx_ColorChange;
    public GameObject? GameManagerObj;
    public Rigidbody2D? rb;
    public float moveSpeed = 100f;
    public AudioClip? DeadClip;
    public AudioClip? ItemClip;
    public AudioSource? source;
    public bool isDead;

    /// <summary>How far from the rocket, in canvas units, a stick or the arrow keys put the point it flies toward.</summary>
    public const float KEY_STEER_REACH = 320f;

    /// <summary>The small marker shown where the keys or the stick steer to.</summary>
    public Engine.UI.RectTransform? steerMarker;

    private Collider2D? _collider;
    private bool _pointerSteers;
    private RunEffects? _effects;
    private Recording.RunRecorder? _recorder;
    private GameManager? Manager => GameManagerObj?.GetComponent<GameManager>();
    private IPrefs Prefs => World.Services.Get<IPrefs>();

    public override void Start()
    {
        GameManagerObj = Find("GameManager");
        rb = GetComponent<Rigidbody2D>();
        source = GetComponent<AudioSource>();
        _collider = GetComponent<Collider2D>();
        _effects = FindObjectOfType<RunEffects>();
        _recorder = FindObjectOfType<Recording.RunRecorder>();
        Params.savesSpacements = Prefs.GetInt(SavedKeys.SAVED_SPACEMANS);
    }

    public override void Update()
    {
        if (isDead)
        {
            _recorder?.Frame(null, rocketDead: true);
            ShowMarker(null);
            return;
        }
        if (Params.levelCopmlete && _collider is not null)
            _collider.Enabled = false;
        if (rb is null)
            return;
        var input = World.Input;
        // A press that begins on a control (the gear, a panel's button) belongs to the UI until it is let go.
        if (input.PressedThisFrame)
            _pointerSteers = !World.UI.PressOnControl;
        if (!input.Held)
            _pointerSteers = false;
        var target = SteeringPoint(input);
        if (_recorder is not null)
            target = _recorder.Frame(target, rocketDead: false);
        ShowMarker(input.Held && _pointerSteers ? null : target);
        rb.Velocity = target is { } screen && World.MainCamera is { } camera
            ? SteeringVelocity(Transform.Position, camera.ScreenToWorldPoint(new Vector3(screen, 0)), moveSpeed)
            : Vector2.Zero;
    }

    /// <summary>The screen point the rocket flies toward this frame: the held pointer, or a point the keys or a stick put around the rocket; none when nothing steers.</summary>
    private Vector2? SteeringPoint(Engine.Input.PointerInput input)
    {
        if (input.Held && _pointerSteers)
            return input.Position;
        if (input.Steer == Vector2.Zero || World.MainCamera is not { } camera)
            return null;
        return camera.WorldToScreenPoint(Transform.Position) + input.Steer * KEY_STEER_REACH;
    }

    private void ShowMarker(Vector2? screen)
    {
        if (steerMarker is null) return;
        steerMarker.GameObject.SetActive(screen is not null);
        if (screen is { } at)
            steerMarker.AnchoredPosition = new Vector2(at.X - World.ScreenSize.X / 2, World.ScreenSize.Y / 2 - at.Y);
    }

    /// <summary>
    /// Toward the finger's point in the camera plane, at the planar speed scale, plus the push upward.
    /// The depth between the planes is part of the direction, so the speed fades near the finger.
    /// </summary>
    public static Vector2 SteeringVelocity(Vector3 rocket, Vector3 finger, float moveSpeed)
    {
        var d = finger - rocket;
        var u = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d);
        return new Vector2(u.X * moveSpeed, u.Y * moveSpeed + UPWARD_PUSH);
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        var tag = other.GameObject.Tag;
        if (tag == ASTRONAUT_TAG)
            Rescue(other.GameObject);
        // The collider of a won rocket only goes off in its next frame; an obstacle met in the same
        // physics step as the winning point must not turn the win into a death.
        if (tag == OBSTACLE_TAG && !isDead && !Params.levelCopmlete)
            Dead();
    }

    public void Dead()
    {
        // The countdown may call this after an obstacle already killed the rocket; one death, one game over.
        if (isDead)
            return;
        this.PlaySound("death");
        isDead = true;
        SpawnFx(fx_Dead, Transform.Position);
        _effects?.Crashed();
        if (rb is not null)
        {
            rb.Velocity = Vector2.Zero;
            rb.IsKinematic = true;
        }
        Manager?.Gameover();
        source?.PlayOneShot(DeadClip, PlayerSettings.Of(World).EffectsVolume);
    }

    private void Rescue(GameObject astronautCollider)
    {
        this.PlaySound("collect");
        SpawnFx(fx_ColorChange, astronautCollider.Transform.Position);
        _effects?.Rescued(astronautCollider.Transform.Position);
        if (astronautCollider.Transform.Parent is { } root)
            Destroy(root.GameObject);
        Params.savesSpacements++;
        Prefs.SetInt(SavedKeys.SAVED_SPACEMANS, Params.savesSpacements);
        QuestRules.AstronautSaved(Prefs, Params.savesSpacements);
        Manager?.AddScore();
        source?.PlayOneShot(ItemClip, PlayerSettings.Of(World).EffectsVolume);
    }

    private void SpawnFx(Prefab? fx, Vector3 at)
    {
        if (fx is null)
            return;
        Destroy(Instantiate(fx, at), FX_SECONDS);
    }
}
