namespace MVornUtils.ExtensionMethods;

/// <summary>The frame a rotation's axis or Euler angles are given in.</summary>
public enum Space
{
    /// <summary>World axes.</summary>
    World = 0,

    /// <summary>The object's own (local) axes.</summary>
    Self = 1,
}
