using Sightline.Engine.Audio;
using Sightline.Game.Audio;

namespace Sightline.Game.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesized once at start-up (48 kHz mono): the weapons' shots,
/// clicks, reload steps and draw; the hit marker, kill and obstacle sounds; the interface click
/// and confirmation; the countdown, start and end of a game. Each clip has its own noise seed,
/// so the library is the same, sample for sample, on every run. Clips are immutable, so one
/// library serves every host (<see cref="Shared"/>).
/// </summary>
public sealed class GameSounds
{
    /// <summary>Pitch of the countdown beep, Hz.</summary>
    public const float CountdownHz = 880f;

    /// <summary>Pitch of the game-start beep (an octave above the countdown), Hz.</summary>
    public const float GameStartHz = 1760f;

    /// <summary>Pitch of the hit marker's tick, Hz.</summary>
    public const float HitTargetHz = 2400f;

    /// <summary>The two notes of the kill sound, Hz (E6 then A6).</summary>
    public const float KillLowHz = 1318.5f, KillHighHz = 1760f;

    /// <summary>The two notes of the confirmation, Hz.</summary>
    public const float ConfirmLowHz = 660f, ConfirmHighHz = 990f;

    /// <summary>The three falling notes of the game end, Hz (C6, G5, C5).</summary>
    public const float EndHighHz = 1046.5f, EndMiddleHz = 784f, EndLowHz = 523.25f;

    private static readonly Lazy<GameSounds> s_shared = new(() => new GameSounds(), LazyThreadSafetyMode.ExecutionAndPublication);

    public GameSounds()
    {
        PistolShot = BuildShot("pistol_shot", 101, rifle: false);
        RifleShot = BuildShot("rifle_shot", 102, rifle: true);
        EmptyClick = BuildEmptyClick();
        ReloadStart = BuildReloadStart("reload_start", 104, dropMagazine: false);
        ReloadEmptyStart = BuildReloadStart("reload_empty_start", 105, dropMagazine: true);
        ReloadComplete = BuildReloadComplete();
        Draw = BuildDraw();
        HitTarget = BuildHitTarget();
        KillTarget = BuildKillTarget();
        HitObstacle = BuildHitObstacle();
        UiClick = BuildUiClick();
        UiConfirm = BuildUiConfirm();
        CountdownBeep = BuildBeep("countdown_beep", CountdownHz, 0.12f, 0.7f);
        GameStart = BuildGameStart();
        GameEnd = BuildGameEnd();
    }

    /// <summary>The library built on first use, shared by every host of the process.</summary>
    public static GameSounds Shared => s_shared.Value;

    public AudioClip PistolShot { get; }

    /// <summary>Punchier than the pistol, with a longer low end.</summary>
    public AudioClip RifleShot { get; }

    /// <summary>The hammer falling on an empty chamber.</summary>
    public AudioClip EmptyClick { get; }

    /// <summary>Magazine out: release click, the slide of the magazine, the clack as it leaves.</summary>
    public AudioClip ReloadStart { get; }

    /// <summary>Reload of an empty weapon: the magazine is released and drops to the floor.</summary>
    public AudioClip ReloadEmptyStart { get; }

    /// <summary>Magazine in, then the slide racked back and slammed forward.</summary>
    public AudioClip ReloadComplete { get; }

    /// <summary>Cloth rustle, then metal sliding and a click.</summary>
    public AudioClip Draw { get; }

    /// <summary>The hit marker: a bright, short tick.</summary>
    public AudioClip HitTarget { get; }

    /// <summary>A rising two-tone ding over a soft pop.</summary>
    public AudioClip KillTarget { get; }

    /// <summary>A dull thud with a little grit.</summary>
    public AudioClip HitObstacle { get; }

    public AudioClip UiClick { get; }

    /// <summary>Two rising tones.</summary>
    public AudioClip UiConfirm { get; }

    /// <summary>A pure 880 Hz tone of 120 ms.</summary>
    public AudioClip CountdownBeep { get; }

    /// <summary>A longer beep an octave higher than the countdown.</summary>
    public AudioClip GameStart { get; }

    /// <summary>Three falling tones.</summary>
    public AudioClip GameEnd { get; }

    /// <summary>Every clip with its name, in a fixed order.</summary>
    public IReadOnlyList<AudioClip> All =>
    [
        PistolShot, RifleShot, EmptyClick, ReloadStart, ReloadEmptyStart, ReloadComplete, Draw,
        HitTarget, KillTarget, HitObstacle, UiClick, UiConfirm, CountdownBeep, GameStart, GameEnd,
    ];

    /// <summary>Sets every clip of the effect and interface manager (call it from the manager's configure step).</summary>
    public void AssignTo(FXAudioManager manager)
    {
        manager.hitTargetSounds = [HitTarget];
        manager.killTargetSounds = [KillTarget];
        manager.hitObstacleSounds = [HitObstacle];
        manager.uiClickSound = UiClick;
        manager.uiConfirmSound = UiConfirm;
        manager.countdownSound = CountdownBeep;
        manager.gameStartSound = GameStart;
        manager.gameEndSound = GameEnd;
    }

    /// <summary>Sets a pistol's clips: its shot, the empty click, the reload steps and the draw (also used for switching).</summary>
    public void AssignPistol(WeaponAudioManager weapon) => AssignWeapon(weapon, PistolShot);

    /// <summary>Sets a rifle's clips, as <see cref="AssignPistol"/> with the rifle shot.</summary>
    public void AssignRifle(WeaponAudioManager weapon) => AssignWeapon(weapon, RifleShot);

    private void AssignWeapon(WeaponAudioManager weapon, AudioClip shot)
    {
        weapon.shootClip = shot;
        weapon.emptyShootClip = EmptyClick;
        weapon.reloadStartClip = ReloadStart;
        weapon.reloadEmptyStartClip = ReloadEmptyStart;
        weapon.reloadCompleteClip = ReloadComplete;
        weapon.drawWeaponClip = Draw;
        weapon.switchWeaponClip = Draw;
    }

    private static AudioClip BuildShot(string name, ulong seed, bool rifle)
    {
        var s = new SoundSynth(rifle ? 0.6f : 0.4f, seed);
        // The supersonic crack: a very short burst of bright noise.
        s.Noise(0f, 0.015f, rifle ? 1.6f : 1f, Envelope.Percussive(0.0002f, rifle ? 0.005f : 0.004f), highPassHz: rifle ? 2500f : 2000f);
        // The muzzle blast: mid-band noise, then a low boom.
        s.Noise(0f, 0.3f, rifle ? 1.2f : 0.9f, Envelope.Percussive(0.0005f, rifle ? 0.035f : 0.03f), highPassHz: 400f, lowPassHz: rifle ? 2000f : 2400f);
        s.Noise(0f, rifle ? 0.45f : 0.3f, 0.8f, Envelope.Percussive(0.001f, rifle ? 0.085f : 0.05f), lowPassHz: rifle ? 260f : 400f);
        // The body: a falling thump, deeper and longer on the rifle.
        if (rifle) s.Tone(0f, 0.45f, 120f, 42f, 0.6f, Envelope.Percussive(0.001f, 0.09f), glide: 0.05f);
        else s.Tone(0f, 0.28f, 160f, 55f, 0.7f, Envelope.Percussive(0.001f, 0.045f), glide: 0.03f);
        // The room: a quiet, darker tail.
        s.Noise(0.02f, rifle ? 0.55f : 0.36f, 0.08f, Envelope.Percussive(0.01f, rifle ? 0.13f : 0.09f), lowPassHz: 2500f);
        return s.Finish(name, 0.95f, drive: rifle ? 3f : 2.5f);
    }

    private static AudioClip BuildEmptyClick()
    {
        var s = new SoundSynth(0.028f, 103);
        s.Noise(0f, 0.004f, 0.6f, Envelope.Percussive(0.0002f, 0.0012f), highPassHz: 3000f);
        s.Metal(0.001f, 3200f, 0.35f, 0.004f);
        // The hammer's second, smaller tick a few milliseconds later.
        s.Noise(0.010f, 0.004f, 0.35f, Envelope.Percussive(0.0002f, 0.001f), highPassHz: 2500f);
        s.Metal(0.011f, 2600f, 0.2f, 0.003f);
        return s.Finish("empty_click", 0.6f);
    }

    private static AudioClip BuildReloadStart(string name, ulong seed, bool dropMagazine)
    {
        var s = new SoundSynth(dropMagazine ? 0.7f : 0.5f, seed);
        // Magazine release: a metallic click.
        s.Metal(0f, 2800f, 0.5f, 0.010f);
        // The magazine sliding out of the well.
        float slide = dropMagazine ? 0.12f : 0.18f;
        s.NoiseSweep(0.04f, slide, 0.3f, new Envelope(0.03f, 0f, 0.06f, 0.01f), 1800f, 3500f, 2f);
        float clack = 0.04f + slide + 0.02f;
        s.Metal(clack, 1900f, 0.45f, 0.02f);
        s.Tone(clack, 0.08f, 300f, 180f, 0.3f, Envelope.Percussive(0.001f, 0.02f), glide: 0.02f);
        if (dropMagazine)
        {
            // The empty magazine hits the floor and bounces once.
            float drop = clack + 0.2f;
            s.Tone(drop, 0.12f, 200f, 120f, 0.45f, Envelope.Percussive(0.001f, 0.03f), glide: 0.02f);
            s.Noise(drop, 0.08f, 0.35f, Envelope.Percussive(0.0005f, 0.02f), lowPassHz: 1500f);
            s.Metal(drop, 1100f, 0.4f, 0.03f);
            s.Metal(drop + 0.08f, 1300f, 0.22f, 0.02f);
        }
        return s.Finish(name, 0.75f);
    }

    private static AudioClip BuildReloadComplete()
    {
        var s = new SoundSynth(0.6f, 106);
        // Magazine seated: a thud and the latch click.
        s.Tone(0f, 0.08f, 260f, 150f, 0.5f, Envelope.Percussive(0.001f, 0.02f), glide: 0.02f);
        s.Noise(0f, 0.05f, 0.4f, Envelope.Percussive(0.0005f, 0.012f), lowPassHz: 1500f);
        s.Metal(0.005f, 2200f, 0.45f, 0.015f);
        // Slide pulled back to the stop.
        s.NoiseSweep(0.2f, 0.07f, 0.3f, new Envelope(0.01f, 0f, 0.03f, 0.005f), 2500f, 4500f, 3f);
        s.Metal(0.27f, 3000f, 0.35f, 0.01f);
        // Slide released: it slams forward into battery.
        s.Noise(0.36f, 0.01f, 0.6f, Envelope.Percussive(0.0002f, 0.003f), highPassHz: 2000f);
        s.Metal(0.36f, 2400f, 0.6f, 0.03f);
        s.Tone(0.36f, 0.06f, 400f, 200f, 0.3f, Envelope.Percussive(0.001f, 0.015f), glide: 0.02f);
        return s.Finish("reload_complete", 0.8f);
    }

    private static AudioClip BuildDraw()
    {
        var s = new SoundSynth(0.5f, 107);
        // Cloth: the weapon coming out of the holster.
        s.Rustle(0f, 0.22f, 0.35f, new Envelope(0.06f, 0.06f, 0.05f, 0.03f), 1500f);
        // Metal sliding, then a click as it settles in the hand.
        s.NoiseSweep(0.22f, 0.12f, 0.3f, new Envelope(0.02f, 0f, 0.05f, 0.01f), 4000f, 6500f, 4f);
        s.Metal(0.34f, 3600f, 0.35f, 0.012f);
        return s.Finish("draw", 0.7f);
    }

    private static AudioClip BuildHitTarget()
    {
        var s = new SoundSynth(0.13f, 108);
        s.Tone(0f, 0.13f, HitTargetHz, HitTargetHz, 0.7f, Envelope.Percussive(0.0005f, 0.025f));
        s.Tone(0f, 0.06f, 2f * HitTargetHz, 2f * HitTargetHz, 0.15f, Envelope.Percussive(0.0005f, 0.012f));
        s.Noise(0f, 0.003f, 0.3f, Envelope.Percussive(0.0001f, 0.0008f), highPassHz: 4000f);
        return s.Finish("hit_target", 0.8f);
    }

    private static AudioClip BuildKillTarget()
    {
        var s = new SoundSynth(0.5f, 109);
        // A soft pop under the first note gives the kill its weight.
        s.Tone(0f, 0.08f, 220f, 110f, 0.3f, Envelope.Percussive(0.001f, 0.02f), glide: 0.02f);
        s.Tone(0f, 0.1f, KillLowHz, KillLowHz, 0.6f, Envelope.Percussive(0.001f, 0.06f));
        s.Tone(0f, 0.1f, KillLowHz * 2.76f, KillLowHz * 2.76f, 0.1f, Envelope.Percussive(0.001f, 0.02f));
        s.Tone(0.085f, 0.415f, KillHighHz, KillHighHz, 0.7f, Envelope.Percussive(0.001f, 0.14f));
        s.Tone(0.085f, 0.2f, KillHighHz * 2.76f, KillHighHz * 2.76f, 0.08f, Envelope.Percussive(0.001f, 0.04f));
        return s.Finish("kill_target", 0.85f);
    }

    private static AudioClip BuildHitObstacle()
    {
        var s = new SoundSynth(0.3f, 110);
        s.Tone(0f, 0.25f, 140f, 70f, 0.8f, Envelope.Percussive(0.001f, 0.04f), glide: 0.02f);
        s.Noise(0f, 0.2f, 0.6f, Envelope.Percussive(0.0005f, 0.025f), lowPassHz: 700f);
        s.Crackle(0.002f, 0.12f, 0.25f, Envelope.Percussive(0f, 0.035f), 900f, 2500f);
        return s.Finish("hit_obstacle", 0.8f);
    }

    private static AudioClip BuildUiClick()
    {
        var s = new SoundSynth(0.018f, 111);
        s.Tone(0f, 0.018f, 1500f, 1500f, 0.4f, Envelope.Percussive(0.0005f, 0.003f));
        s.Noise(0f, 0.006f, 0.15f, Envelope.Percussive(0.0002f, 0.0015f), lowPassHz: 4000f);
        return s.Finish("ui_click", 0.45f);
    }

    private static AudioClip BuildUiConfirm()
    {
        var s = new SoundSynth(0.3f, 112);
        s.Tone(0f, 0.11f, ConfirmLowHz, ConfirmLowHz, 0.5f, new Envelope(0.004f, 0.05f, 0.04f, 0.01f));
        s.Tone(0f, 0.11f, 2f * ConfirmLowHz, 2f * ConfirmLowHz, 0.1f, new Envelope(0.004f, 0.05f, 0.03f, 0.01f));
        s.Tone(0.1f, 0.2f, ConfirmHighHz, ConfirmHighHz, 0.5f, new Envelope(0.004f, 0.06f, 0.06f, 0.02f));
        s.Tone(0.1f, 0.2f, 2f * ConfirmHighHz, 2f * ConfirmHighHz, 0.1f, new Envelope(0.004f, 0.06f, 0.04f, 0.02f));
        return s.Finish("ui_confirm", 0.6f);
    }

    private static AudioClip BuildBeep(string name, float hz, float seconds, float peak)
    {
        var s = new SoundSynth(seconds, 113);
        s.Tone(0f, seconds, hz, hz, 1f, Envelope.Sustained(0.005f, 0.015f));
        return s.Finish(name, peak);
    }

    private static AudioClip BuildGameStart()
    {
        var s = new SoundSynth(0.55f, 114);
        s.Tone(0f, 0.55f, GameStartHz, GameStartHz, 1f, new Envelope(0.005f, 0.35f, 0.15f, 0.03f));
        s.Tone(0f, 0.55f, 2f * GameStartHz, 2f * GameStartHz, 0.08f, new Envelope(0.005f, 0.2f, 0.1f, 0.03f));
        return s.Finish("game_start", 0.75f);
    }

    private static AudioClip BuildGameEnd()
    {
        var s = new SoundSynth(0.9f, 115);
        ReadOnlySpan<float> notes = [EndHighHz, EndMiddleHz, EndLowHz];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            float start = 0.2f * i, length = last ? 0.5f : 0.2f;
            var env = new Envelope(0.005f, last ? 0.15f : 0.1f, last ? 0.15f : 0.05f, 0.02f);
            s.Tone(start, length, notes[i], notes[i], 0.55f, env);
            s.Tone(start, length, 2f * notes[i], 2f * notes[i], 0.1f, env);
        }
        return s.Finish("game_end", 0.7f);
    }
}
