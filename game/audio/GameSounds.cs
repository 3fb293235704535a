using System.Numerics;
using _Project.Scripts.Character;
using _Project.Scripts.Rope;
using _Project.Scripts.System;
using _Project.Scripts.Ui;
using Cordon.Engine.Audio;
using Cordon.Engine.Input;
using Cordon.Engine.Rendering;
using Cordon.Engine.UI;
using Template.Scripts.DI;
using Template.Scripts.Levels;

namespace _Project.Scripts.Audio;

// The type, not the namespace of the same name.
using CameraManComponent = _Project.Scripts.Character.CameraMan.CameraMan;
using CameraHelper = _Project.Scripts.Character.CameraMan.CameraHelper;
using Configs = _Project.Scripts.System.Configs;

/// <summary>
/// Plays the game's sounds (<see cref="GameSoundBank"/>) for what happens in the scene. It listens rather than being
/// called: each frame it looks at the policeman, the rope, the camera men, the finish screens and the buttons, and
/// plays what changed; the finish and the newspaper come as signals. It also keeps the mixer's volumes at the stored
/// settings, the music loop going, and mutes or unmutes on M. It sits on the scene's "System" object.
/// <list type="bullet">
/// <item>footsteps: every <see cref="StrideLength"/> world units the policeman walks;</item>
/// <item>the rope paying out: a loop as loud as the rope grows fast; the creak: a loop from <see cref="CreakStart"/> of
/// the way to the tear on, louder and higher with the strain; the snap when the rope tears;</item>
/// <item>each camera flash: the shutter and the flash; a camera man held back by the rope: the bump;</item>
/// <item>a coil picked up (the allowance grows); the rope tied at the finish;</item>
/// <item>the win jingle at a won finish, the coins when the win screen shows; the loss sting with the newspaper (or
/// at a lost finish that had none); a click for every button pressed and every volume step on the pause, heard also
/// while paused.</item>
/// </list>
/// </summary>
public sealed partial class GameSounds : InjectedMono
{
    /// <summary>World units the policeman walks between two footsteps.</summary>
    public const float StrideLength = 1.6f;

    /// <summary>Share of the strain range below the colour change where the creak begins: it warns before the rope shows red.</summary>
    public const float CreakStart = 0.25f;

    /// <summary>Rope growth, world units a second, at which the pay-out sound is at its loudest.</summary>
    public const float FullPayOutRate = 4f;

    /// <summary>Coins counted when the win screen shows, and the seconds between two.</summary>
    public const int WinCoins = 6;
    public const float CoinInterval = 0.08f;

    private const float PayOutVolume = 0.55f;

    private readonly List<CameraManComponent> _cameraMen = [];
    private readonly List<string?> _cameraStates = [];
    private readonly List<ParticleEffect?> _flashes = [];
    private readonly List<int> _flashCounts = [];
    private GameSoundBank? _bank;
    private AudioMixer? _mixer;
    private PoliceManController? _police;
    private RopeHandler? _ropeHandler;
    [Inject]
    private LevelHelper? _levelHelper;
    [Inject]
    private Configs? _configs;
    private FinishLevelHandler? _finishHandler;
    private Vector3 _lastPolice;
    private float _strideLeft = StrideLength / 2f;
    private int _steps;
    private float _lastRopeLength;
    private float _lastAllowance;
    private float _payOutLevel;
    private float _creakLevel;
    private VoiceHandle _payOut;
    private VoiceHandle _creak;
    private bool _torn;
    private bool _tied;
    private bool _over;
    private bool _stung;
    private bool _winShown;
    private int _coinsLeft;
    private float _coinTimer;
    private long _presses;
    private bool _watching;

    /// <summary>The voice of the creak, while it plays.</summary>
    public VoiceHandle CreakVoice => _creak;

    /// <summary>The voice of the rope paying out, while it plays.</summary>
    public VoiceHandle PayOutVoice => _payOut;

    public override void OnSyncStart()
    {
        _bank = GameSoundBank.Of(Runtime);
        _mixer = AudioMixer.Of(Runtime);
        SoundSettings.Apply(Runtime, _mixer);
        if (_mixer.CountPlaying(_bank.Music) == 0)
        {
            _mixer.Play(_bank.Music, AudioBus.Music, volume: 1f);
        }
        var scene = SceneObject.Scene;
        _police = scene.FindFirst<PoliceManController>();
        _ropeHandler = scene.FindFirst<RopeHandler>();
        _finishHandler = scene.FindFirst<FinishLevelHandler>();
        _presses = EventSystem.Of(Runtime).PressCount + GamePause.Of(Runtime).VolumeChanges;
        SignalBus?.Sub<FinishLevelHandler.FinishSignal>(OnFinish);
        SignalBus?.Sub<ShowFinalGazeta>(OnGazeta);
    }

    // After the frame's other work, so that what changed anywhere in the frame is heard from this frame's mix on.
    protected override void OnAfterFrame()
    {
        if (_bank is null || _mixer is null)
        {
            return;
        }
        SoundSettings.Apply(Runtime, _mixer);
        if (Runtime.Input.GetKeyDown(Key.M))
        {
            _mixer.Muted = !_mixer.Muted;
        }
        if (!_watching)
        {
            // The first frame: everything is in place; start from what is there now.
            _watching = true;
            _lastPolice = _police?.Transform.Position ?? default;
            _lastRopeLength = _ropeHandler?.RopeLength ?? 0f;
            _lastAllowance = _ropeHandler?.RopeAllowance ?? 0f;
        }
        float dt = Runtime.Time.DeltaTime;
        Footsteps();
        Rope(dt);
        CameraMen();
        Screens(Runtime.Time.UnscaledDeltaTime);
        long presses = EventSystem.Of(Runtime).PressCount + GamePause.Of(Runtime).VolumeChanges;
        if (presses != _presses)
        {
            _presses = presses;
            _mixer.Play(_bank.Click, AudioBus.Interface, volume: 0.8f);
        }
    }

    protected override void OnDestroyed()
    {
        // The loops belong to this scene's rope; the music goes on into the next scene.
        _mixer?.Stop(_payOut);
        _mixer?.Stop(_creak);
        base.OnDestroyed();
    }

    private void Footsteps()
    {
        if (_police is null)
        {
            return;
        }
        var position = _police.Transform.Position;
        var moved = position - _lastPolice;
        _lastPolice = position;
        float distance = MathF.Sqrt((moved.X * moved.X) + (moved.Z * moved.Z));
        // A jump (a teleport) is no walk.
        if (distance <= 0f || distance > StrideLength * 2f)
        {
            return;
        }
        _strideLeft -= distance;
        if (_strideLeft > 0f)
        {
            return;
        }
        _strideLeft += StrideLength;
        _steps++;
        bool left = (_steps & 1) == 0;
        // Left and right feet differ a little, and every third step is a shade lower: no machine-gun repeat.
        float pitch = (left ? 1f : 0.93f) - (_steps % 3 == 0 ? 0.04f : 0f);
        _mixer!.Play(_bank!.Footstep, volume: 0.7f, pitch: pitch, pan: left ? -0.12f : 0.12f);
    }

    private void Rope(float dt)
    {
        var handler = _ropeHandler;
        var general = _configs?.GeneralConfigs;
        if (handler is null || general is null)
        {
            return;
        }
        float allowance = handler.RopeAllowance;
        if (allowance > _lastAllowance + 1e-4f)
        {
            _mixer!.Play(_bank!.Coil, volume: 0.8f);
        }
        _lastAllowance = allowance;

        if (!_tied && _levelHelper is { IsFinished: true })
        {
            _tied = true;
            _mixer!.Play(_bank!.RopeTied, volume: 0.9f);
        }
        if (!_torn && handler.Rope is { IsTorn: true })
        {
            _torn = true;
            _mixer!.Play(_bank!.Snap, volume: 1f);
        }

        float length = handler.RopeLength;
        float rate = dt > 0f ? (length - _lastRopeLength) / dt : 0f;
        _lastRopeLength = length;
        bool live = !_torn && !_tied && !_over && handler.IsLengthRoutineRunning;
        float smoothing = MathF.Min(1f, dt * 12f);
        float payOutTarget = live ? Math.Clamp(rate / FullPayOutRate, 0f, 1f) : 0f;
        _payOutLevel += (payOutTarget - _payOutLevel) * (live ? smoothing : 1f);
        _payOut = Loop(_payOut, _bank!.RopePayOut, _payOutLevel * PayOutVolume, 0.85f + (0.35f * _payOutLevel));

        float start = general.MinTearStrain - (CreakStart * (general.MaxTearStrain - general.MinTearStrain));
        float creakTarget = live ? Math.Clamp((handler.RopeStrain - start) / (general.MaxTearStrain - start), 0f, 1f) : 0f;
        _creakLevel += (creakTarget - _creakLevel) * (live ? MathF.Min(1f, dt * 20f) : 1f);
        _creak = Loop(_creak, _bank.Creak, _creakLevel > 0.01f ? 0.3f + (0.7f * _creakLevel) : 0f, 0.8f + (0.8f * _creakLevel));
    }

    // Keeps a looping voice at volume (starting it when it becomes audible, ending it when silent).
    private VoiceHandle Loop(VoiceHandle voice, SoundClip clip, float volume, float pitch)
    {
        var mixer = _mixer!;
        if (volume <= 0.01f)
        {
            mixer.Stop(voice);
            return VoiceHandle.None;
        }
        if (!mixer.IsPlaying(voice))
        {
            return mixer.Play(clip, volume: volume, pitch: pitch, loop: true);
        }
        mixer.SetVolume(voice, volume);
        mixer.SetPitch(voice, pitch);
        return voice;
    }

    private void CameraMen()
    {
        var roll = _levelHelper?.TotalCameraMen;
        if (roll is null)
        {
            return;
        }
        for (int i = _cameraMen.Count; i < roll.Count; i++)
        {
            var man = roll[i];
            _cameraMen.Add(man);
            _cameraStates.Add(man.StateMachine?.ActiveStateName);
            var flash = man.SceneObject.GetComponentInChildren<CameraHelper>(includeInactive: true)?.FlashEffect;
            _flashes.Add(flash);
            _flashCounts.Add(flash?.PlayCount ?? 0);
        }
        for (int i = 0; i < _cameraMen.Count; i++)
        {
            var man = _cameraMen[i];
            string? state = man.StateMachine?.ActiveStateName;
            if (!ReferenceEquals(state, _cameraStates[i]) && !string.Equals(state, _cameraStates[i], StringComparison.Ordinal))
            {
                _cameraStates[i] = state;
                if (state is CameraManComponent.WaitObstacleName or CameraManComponent.FinalRopeName)
                {
                    _mixer!.Play(_bank!.Stopped, volume: 0.75f, pitch: 1f + (0.05f * (i % 3)), pan: PanOf(man.Transform.Position));
                }
            }
            if (_flashes[i] is { } flash && flash.PlayCount != _flashCounts[i])
            {
                _flashCounts[i] = flash.PlayCount;
                float pan = PanOf(man.Transform.Position);
                _mixer!.Play(_bank!.Shutter, volume: 0.9f, pan: pan);
                _mixer.Play(_bank.Flash, volume: 0.6f, pan: pan);
            }
        }
    }

    private void Screens(float unscaledDt)
    {
        bool shown = _finishHandler?.Success is { IsShown: true };
        if (shown && !_winShown)
        {
            _coinsLeft = WinCoins;
            _coinTimer = 0f;
        }
        _winShown = shown;
        if (_coinsLeft <= 0)
        {
            return;
        }
        _coinTimer -= unscaledDt;
        if (_coinTimer > 0f)
        {
            return;
        }
        _coinTimer += CoinInterval;
        int counted = WinCoins - _coinsLeft;
        _coinsLeft--;
        _mixer!.Play(_bank!.Coin, volume: 0.7f, pitch: 1f + (0.05f * counted), pan: (counted % 2 == 0) ? -0.2f : 0.2f);
    }

    // Left or right of the policeman, by up to 0.8 of the way to the side.
    private float PanOf(Vector3 position)
    {
        float from = _police?.Transform.Position.X ?? 0f;
        return Math.Clamp((position.X - from) / 12f, -0.8f, 0.8f);
    }

    private void OnFinish(FinishLevelHandler.FinishSignal signal)
    {
        if (_over || _bank is null || _mixer is null)
        {
            return;
        }
        _over = true;
        if (signal.IsWin)
        {
            _mixer.Play(_bank.WinJingle, volume: 0.9f);
        }
        else if (!_stung)
        {
            _stung = true;
            _mixer.Play(_bank.LossSting, volume: 0.9f);
        }
    }

    private void OnGazeta(ShowFinalGazeta signal)
    {
        if (_stung || _bank is null || _mixer is null)
        {
            return;
        }
        _stung = true;
        _mixer.Play(_bank.LossSting, volume: 0.9f);
    }
}
