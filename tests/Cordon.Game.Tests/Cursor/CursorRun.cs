/*
 * Runs the hand cursor in a headless runtime and gives the tests handles on its parts. The
 * constructor prepares the preferences, registers and instantiates the template and runs the first
 * frame, so a new instance is ready to use. Pointer changes are only remembered until the next
 * tick passes them on, while keys go to the input at once; either way a test has to tick to see
 * the effect.
 */
using System.Numerics;
using _Project.Scripts.Ui;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Input;
using Cordon.Engine.Preferences;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using UiCursor = _Project.Scripts.Ui.Cursor;

namespace Cordon.Game.Tests.Cursor;

/// <summary>A headless scene holding only the "HandCursor" template; frames of 0.02 s with scripted pointer and keys.</summary>
internal sealed class CursorRun
{
    public const float FrameTime = 0.02f;

    public CursorRun(bool isDesktop = false, int? storedSetting = null)
    {
        var preferences = new MemoryPreferences();
        // Without a stored value the preference stays absent, which is different from a stored 0:
        // only then does the default for the platform decide.
        if (storedSetting is int stored)
        {
            preferences.SetInt(HandCursorSetting.HandCursorPrefsId, stored);
        }
        Runtime = new GameRuntime(new RuntimeOptions { IsDesktop = isDesktop, Preferences = preferences });
        Runtime.Log.AddSink(Log);
        HandCursorTemplate.Register(Runtime);
        Runtime.LoadScene(new SceneDefinition("cursor", scene => scene.Runtime.Templates.Instantiate(scene, HandCursorTemplate.Name)));
        Tick();
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public SceneObject Root => Runtime.Scene.FindObject(HandCursorTemplate.Name)!;

    public SceneObject Canvas => Runtime.Scene.FindObject("CursorCanvas")!;

    /// <summary>
    /// Includes inactive objects, because the canvas is switched off while the setting is off.
    /// </summary>
    public UiCursor Cursor => Root.GetComponentInChildren<UiCursor>(includeInactive: true)!;

    public CursorHandler Handler => Root.GetComponentInChildren<CursorHandler>(includeInactive: true)!;

    public RectTransform Ring => Cursor.Ring!.GetComponent<RectTransform>()!;

    public float RingAlpha => Cursor.Ring!.GetComponent<Image>()!.Alpha;

    public Vector2 Pointer { get; private set; } = new(200f, 300f);

    public bool PointerDown { get; private set; }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Sends the remembered pointer before every frame, so position and button hold until a
            // test changes them.
            Runtime.Input.SetPointer(Pointer, PointerDown);
            Runtime.Tick(FrameTime);
        }
    }

    public void SetPointer(bool down) => PointerDown = down;

    public void MovePointer(Vector2 position) => Pointer = position;

    public void SetKey(Key key, bool down) => Runtime.Input.SetKey(key, down);
}
