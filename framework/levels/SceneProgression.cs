using Template.Scripts.DI;

namespace Template.Scripts.Levels;

/// <summary>
/// The scene's progression service on the system object: loads scenes by build index (the level to play at boot,
/// the next one after a win, the same one again after a loss) and keeps the player's progress in stored
/// preferences. Every injected component receives it in its inherited <c>SceneProgression</c> field.
/// </summary>
public class SceneProgression : InjectedMono
{
}
