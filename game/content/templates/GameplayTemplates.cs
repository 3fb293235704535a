using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Content.Templates;

/// <summary>Registers the gameplay templates of the policeman, his rope, the level props and the in-game UI.</summary>
public static class GameplayTemplates
{
    public static void Register(ObjectTemplates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        PoliceManTemplate.Register(templates);
        RopeTemplate.Register(templates);
        LevelPropTemplates.Register(templates);
        GameUiTemplate.Register(templates);
    }
}
