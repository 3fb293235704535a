namespace _Project.Scripts.Character.CameraMan;

/// <summary>One authored entry of a state machine's list: a name (matched exactly, case included) and the state component that runs under it.</summary>
public sealed class StateData
{
    public StateData()
    {
    }

    public StateData(string name, State component)
    {
        Name = name;
        Component = component;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; set; } = "";

    /// <summary>The state component that runs under <see cref="Name"/>.</summary>
    public State? Component { get; set; }
}
