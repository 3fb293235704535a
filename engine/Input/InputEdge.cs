using System.Numerics;

namespace Cordon.Engine.Input;

/// <summary>One change of an input source, queued in the order it happened until a frame takes it.</summary>
internal readonly record struct InputEdge(InputSource Source, int Index, bool Down, Vector2 Position);

/// <summary>What an <see cref="InputEdge"/> changed.</summary>
internal enum InputSource : byte
{
    Pointer,
    Key,
    Button,
}
