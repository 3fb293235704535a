using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Template.Scripts.DI;

namespace Template.Scripts.Ui;

/// <summary>
/// The level list, opened from the start screen: one key per level of the build list, numbered from 1. Won levels
/// show a tick and can be played again, the next level to play is marked and can be played, later ones are locked.
/// A chosen level loads through <see cref="Levels.SceneProgression.PlayLevel"/>, which leaves the stored progress
/// as it is. While the list is open the start screen does not start the level.
/// </summary>
public sealed class LevelList : InjectedMono
{
    /// <summary>Face colours of a won, the next and a locked level's key.</summary>
    public static readonly Color WonColor = new(0.2f, 0.62f, 0.36f);
    public static readonly Color NextColor = new(1f, 0.72f, 0.14f);
    public static readonly Color LockedColor = new(0.55f, 0.57f, 0.63f);

    /// <summary>The word under a won and under the next level's number.</summary>
    public const string WonText = "WON";
    public const string NextText = "NEXT";

    /// <summary>The state a level's key shows.</summary>
    public enum Entry
    {
        Won,
        Next,
        Locked,
    }

    private readonly List<LevelKey> _keys = [];

    /// <summary>The list's panel, hidden until opened (authored).</summary>
    public SceneObject? View { get; set; }

    /// <summary>Whether the list is open.</summary>
    public bool IsOpen => View is { ActiveSelf: true };

    /// <summary>The keys in level order (authored): key i plays build index i + 1.</summary>
    public IReadOnlyList<LevelKey> Keys => _keys;

    /// <summary>Adds the key of the next level (authored, in level order).</summary>
    public void AddKey(LevelKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _keys.Add(key);
    }

    /// <summary>What the key of <paramref name="buildIndex"/> shows now.</summary>
    public Entry EntryOf(int buildIndex)
    {
        var progression = SceneProgression;
        if (progression is null || !progression.IsLevelOpen(buildIndex))
        {
            return Entry.Locked;
        }
        return buildIndex < progression.CurrentScene ? Entry.Won : Entry.Next;
    }

    /// <summary>Shows the list with every key in its current state.</summary>
    public void Open()
    {
        for (int i = 0; i < _keys.Count; i++)
        {
            _keys[i].Show(EntryOf(i + 1));
        }
        View?.SetActive(true);
    }

    public void Close() => View?.SetActive(false);

    /// <summary>Plays the level of build index <paramref name="buildIndex"/> when its key is open.</summary>
    public void Choose(int buildIndex)
    {
        if (!IsOpen || EntryOf(buildIndex) == Entry.Locked)
        {
            return;
        }
        SceneProgression?.PlayLevel(buildIndex);
    }

    public override void OnSyncStart() => Close();

    /// <summary>One level's key in the list: its face, its number and its word ("WON", "NEXT", nothing when locked).</summary>
    public sealed class LevelKey(Image face, Text mark, Button button)
    {
        public Image Face => face;

        public Text Mark => mark;

        public Button Button => button;

        internal void Show(Entry entry)
        {
            face.Color = entry switch
            {
                Entry.Won => WonColor,
                Entry.Next => NextColor,
                _ => LockedColor,
            };
            mark.Value = entry switch
            {
                Entry.Won => WonText,
                Entry.Next => NextText,
                _ => "",
            };
            button.Interactable = entry != Entry.Locked;
        }
    }
}
