using Highball.Engine.Audio;
using Highball.Engine.Animation;
using Highball.Engine.Particles;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;
using Highball.Game.Inventory;
using Highball.Game.Liquids;

namespace Highball.Content.Audio;

/// <summary>
/// Listens to a scene and raises its sounds. It only reads what the scripts already show (the director's step and
/// actors, emitters' live particles, the stickers' flags, input taken by the UI) after the late ticks, and writes
/// nothing but sound events, so a run plays exactly the same with or without it.
/// </summary>
public sealed class SoundCues : ISceneSystem
{
    // A spray at full flow keeps about this many particles alive; the hiss is at full volume there.
    private const float FullSprayParticles = 120f;
    private const float FullGlitterParticles = 80f;
    private const float PlopDelaySeconds = 0.3f;
    private const int RescanFrames = 30;

    private readonly Scene _scene;
    private readonly AudioService _audio;
    private readonly List<AnimatorController> _paintBottles = [];
    private readonly List<bool> _paintBottlesOn = [];
    private readonly List<ParticleEmitter> _sprays = [];
    private readonly List<ParticleEmitter> _glitter = [];
    private readonly Dictionary<StickersGoBottle, (bool Pressed, bool Landed)> _stickers = new(ReferenceEqualityComparer.Instance);
    private GlobalManager? _director;
    private int _framesToRescan;
    private int _lastStep = -1;
    private bool _holding;
    private bool _praised;
    private bool _failed;
    private int _spoonChildren = -1;
    private float _plopIn = -1f;

    public SoundCues(Scene scene, AudioService audio)
    {
        _scene = scene;
        _audio = audio;
    }

    // After every script and system of the frame has run, so the state read is the frame's final one.
    public int Order => SystemOrder.Observers;

    public void AfterLateUpdate(float deltaTime)
    {
        // Sound must never stop a run: a fault here is reported once and the frame goes on without its sounds.
        try
        {
            Listen(deltaTime);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _scene.Runtime.Log.WarningOnce("sound-cues", $"Sound cues skipped a frame: {e.GetType().Name}: {e.Message}");
        }
    }

    private void Listen(float deltaTime)
    {
        _audio.SustainMusic(SoundNames.Music);
        if (_scene.MainCamera is { } camera) _audio.SetListener(camera.Transform.Position, camera.Transform.Right);
        if (--_framesToRescan <= 0) Rescan();

        bool cued = PaintButtons() | Stickers();
        if (_scene.Runtime.Input is { PointerDown: true, PressTakenByUI: true } && !cued) _audio.Play(new SoundEvent(SoundNames.UiClick, 0.6f));
        Emitters();
        if (_director is { } d) DirectorCues(d, deltaTime);
    }

    private void Rescan()
    {
        _framesToRescan = RescanFrames;
        _director ??= _scene.FindFirst<GlobalManager>();
        foreach (var button in _scene.FindAll<PaintBottleButton>())
        {
            if (button.paintBottle?.GetComponent<AnimatorController>() is not { } anim || _paintBottles.Contains(anim)) continue;
            _paintBottles.Add(anim);
            _paintBottlesOn.Add(anim.Enabled);
        }

        _sprays.Clear();
        _glitter.Clear();
        var glitterRoot = _director?.glitterTarger7?.Transform;
        foreach (var e in _scene.FindAll<ParticleEmitter>())
        {
            if (glitterRoot is not null && e.Transform.IsChildOf(glitterRoot)) _glitter.Add(e);
            else if (e.GameObject.Name == "Spray") _sprays.Add(e);
        }
    }

    // A paint button's press starts its bottle's animation: that start is the press heard.
    private bool PaintButtons()
    {
        bool any = false;
        for (int i = 0; i < _paintBottles.Count; i++)
        {
            bool on = _paintBottles[i].Enabled;
            if (on && !_paintBottlesOn[i])
            {
                _audio.Play(new SoundEvent(SoundNames.PaintButton));
                any = true;
            }

            _paintBottlesOn[i] = on;
        }

        return any;
    }

    private bool Stickers()
    {
        bool any = false;
        var strip = _director?.FFTDADI__FeelFreeToDragAndDropInventory;
        bool holding = strip?.dragButton is not null && strip.hadMouse;
        if (holding && !_holding)
        {
            _audio.Play(new SoundEvent(SoundNames.StickerPickUp, 0.8f));
            any = true;
        }

        _holding = holding;
        if (_director is not { Steps: >= 8 and <= 12 }) return any;
        foreach (var s in _scene.FindAll<StickersGoBottle>())
        {
            _stickers.TryGetValue(s, out var was);
            if (s.firstLetItGo && !was.Pressed) _audio.Play(new SoundEvent(SoundNames.StickerPress, 0.9f, 1f, s.Transform.Position));
            if (s.over && !was.Landed) _audio.Play(new SoundEvent(SoundNames.StickerLand, 0.7f, 1f, s.Transform.Position));
            _stickers[s] = (s.firstLetItGo, s.over);
        }

        return any;
    }

    // Hisses follow how many particles are in the air: a bottle's first puff is quiet, a full jet is loud.
    private void Emitters()
    {
        (int count, ParticleEmitter? loudest) = Count(_sprays);
        if (count > 0)
        {
            _audio.Sustain(new SoundEvent(SoundNames.SprayHiss, MathF.Sqrt(MathF.Min(1f, count / FullSprayParticles)), 1f, loudest!.Transform.Position));
        }

        (count, loudest) = Count(_glitter);
        if (count > 0)
        {
            _audio.Sustain(new SoundEvent(SoundNames.GlitterSprinkle, MathF.Sqrt(MathF.Min(1f, count / FullGlitterParticles)), 1f, loudest!.Transform.Position));
        }
    }

    private static (int Count, ParticleEmitter? Loudest) Count(List<ParticleEmitter> emitters)
    {
        int total = 0, most = 0;
        ParticleEmitter? loudest = null;
        foreach (var e in emitters)
        {
            // An emitter switched off keeps its particles frozen: only live ones are heard.
            if (e.IsDestroyed || !e.IsActiveAndEnabled) continue;
            int n = e.ParticleCount;
            total += n;
            if (n > most)
            {
                most = n;
                loudest = e;
            }
        }

        return (total, loudest);
    }

    private void DirectorCues(GlobalManager d, float deltaTime)
    {
        int step = d.Steps;
        bool entered = step != _lastStep;
        _lastStep = step;

        // The sweep proper: the cleaner's pass over the glass, not its flight in and out. Worked out from the
        // cleaner's own progress as the director does (its stored time is stale on the step's first frame).
        if (step == 4 && d.Cleaner_Animators is { Enabled: true } cleaner && (cleaner.NormalizedTime - 0.3125f) / 0.375f is >= 0f and <= 1f)
        {
            _audio.Sustain(new SoundEvent(SoundNames.CleanerSweep, 0.85f, 1f, d.Cleaner?.Transform.Position));
        }

        if (step == 7 && d.prop_003_Animator is { Enabled: true } tap && tap.NormalizedTime < 1f)
        {
            float p = tap.NormalizedTime;
            // The tap opens and closes: the water swells in and out instead of starting at once.
            float level = MathF.Min(1f, MathF.Min(p / 0.1f, (1f - p) / 0.1f));
            if (level > 0f) _audio.Sustain(new SoundEvent(SoundNames.SinkWater, 0.8f * level, 1f, d.sink?.Transform.Position));
        }

        if (entered && step == 11 && d.Mode == 0) _audio.Play(new SoundEvent(SoundNames.GlassGlide, 0.9f, 1f, d.LongGlass06?.Transform.Position));

        Spoon(d, deltaTime);

        if (step == 19 && d.beaker_Animator is { } beaker && beaker.NormalizedTime is >= 0.5f and < 1f)
        {
            // The level runs 0..2 over the pour; the glass "sings" higher as it fills.
            float fill = Math.Clamp((d.longGlass06_Script?.t ?? 0f) / 2f, 0f, 1f);
            _audio.Sustain(new SoundEvent(SoundNames.Pour, 0.8f, 0.85f + 0.45f * fill, d.LongGlass06?.Transform.Position));
        }

        // The finish panel is the praise.
        if (!_praised && d.mf2 is { ActiveSelf: true })
        {
            _praised = true;
            _audio.Play(new SoundEvent(SoundNames.Praise, 0.9f));
        }

        if (!_failed && d.CR is { ActiveSelf: true })
        {
            _failed = true;
            _audio.Play(new SoundEvent(SoundNames.Failure, 0.9f));
        }
    }

    // The spoon lets go of what it holds; the plop is heard when that has fallen into the glass.
    private void Spoon(GlobalManager d, float deltaTime)
    {
        int children = d.Spoon?.Transform.ChildCount ?? 0;
        if (_spoonChildren > 0 && children == 0 && d.Spoon_Animator is { Enabled: true }) _plopIn = PlopDelaySeconds;
        _spoonChildren = children;
        if (_plopIn < 0f) return;
        _plopIn -= deltaTime;
        if (_plopIn < 0f) _audio.Play(new SoundEvent(SoundNames.SpoonPlop, 0.9f, 1f, d.LongGlass06?.Transform.Position));
    }
}
