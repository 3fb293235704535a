using System.Numerics;
using _Project.Scripts.Character;
using _Project.Scripts.General;
using _Project.Scripts.Rope;
using _Project.Scripts.System;
using Cordon.Engine.Rendering;
using Cordon.Engine.UI;
using Template.Scripts.DI;

namespace _Project.Scripts.Ui;

// The type, not the namespace of the same name.
using Configs = _Project.Scripts.System.Configs;

/// <summary>
/// The rope meter of the in-game panel: a bar filled with the rope paid out over the rope allowed (the allowance,
/// which grows with each coil), a mark where the finish starts to count
/// (<see cref="PoliceManController.MinFinishRopeLength"/>), orange below the mark and green above it, and a short
/// line saying what the finish waits for: more rope, or the policeman to step out and back in. Texts are fixed, so
/// the meter allocates nothing while it follows the rope. It goes once the level is decided.
/// </summary>
public sealed partial class RopeMeter : InjectedMono
{
    public const string NeedRopeText = "FINISH NEEDS MORE ROPE: WALK ON";
    public const string ReenterText = "STEP OUT OF THE FINISH AND BACK IN";
    public const string ReadyText = "ROPE ENOUGH: REACH THE FINISH";
    public const string SnapText = "THE ROPE IS ABOUT TO SNAP: STEP BACK";

    private static readonly Color Short = new(0.96f, 0.52f, 0.18f);
    private static readonly Color Enough = new(0.2f, 0.74f, 0.4f);

    [Inject(InjectionKind.Find)]
    private RopeHandler? _rope;
    [Inject(InjectionKind.Find)]
    private FinishReadiness? _finish;
    [Inject]
    private LevelHelper? _levelHelper;
    [Inject]
    private Configs? _configs;
    private string? _shown;

    /// <summary>The bar's fill, pivot at its left end (authored).</summary>
    public Image? Fill { get; set; }

    /// <summary>The mark at the finish's length, pivot in its middle (authored).</summary>
    public RectTransform? Mark { get; set; }

    /// <summary>The line under the bar (authored).</summary>
    public Text? Hint { get; set; }

    /// <summary>Length of the full bar, canvas units (authored).</summary>
    public float Length { get; set; } = 600f;

    /// <summary>The fraction of the bar filled now, in [0, 1].</summary>
    public float Filled { get; private set; }

    protected override void OnAfterFrame()
    {
        if (_rope is null)
        {
            return;
        }
        // Once the level is decided the meter has nothing more to say (the finale and the screens follow).
        if (_levelHelper is { IsGameFinished: true })
        {
            SceneObject.SetActive(false);
            return;
        }
        float scale = MathF.Max(_rope.RopeAllowance, PoliceManController.MinFinishRopeLength + 1f);
        Filled = Math.Clamp(_rope.RopeLength / scale, 0f, 1f);
        bool enough = _rope.RopeLength > PoliceManController.MinFinishRopeLength;
        if (Fill is not null)
        {
            var size = Fill.RectTransform.SizeDelta;
            Fill.RectTransform.SizeDelta = new Vector2(Length * Filled, size.Y);
            Fill.Color = enough ? Enough : Short;
        }
        if (Mark is not null && Fill is not null)
        {
            // The fill's pivot is the bar's left end.
            float left = Fill.RectTransform.AnchoredPosition.X;
            Mark.AnchoredPosition = new Vector2(left + (Length * (PoliceManController.MinFinishRopeLength / scale)), Mark.AnchoredPosition.Y);
        }
        bool snapping = _configs is not null && _rope.RopeStrain > _configs.GeneralConfigs.MinTearStrain;
        string text = snapping ? SnapText : !enough ? NeedRopeText : _finish is { WaitsForReentry: true } ? ReenterText : ReadyText;
        if (Hint is not null && !ReferenceEquals(text, _shown))
        {
            _shown = text;
            Hint.Value = text;
        }
    }
}
