namespace Cordon.Engine.Input;

// The state of one kind of input source (the keys, the gamepad's buttons, the pointer).
public sealed partial class InputState
{
    private sealed class Source(int count)
    {
        /// <summary>Down as the game sees it this frame.</summary>
        public readonly bool[] Held = new bool[count];

        /// <summary>Went down this frame.</summary>
        public readonly bool[] Down = new bool[count];

        /// <summary>Went up this frame.</summary>
        public readonly bool[] Up = new bool[count];

        /// <summary>Changed this frame (a second change waits for the next frame).</summary>
        public readonly bool[] Changed = new bool[count];

        /// <summary>Down as the device is after every queued edge.</summary>
        public readonly bool[] Tail = new bool[count];

        /// <summary>Held on the device but spent: not seen held, and its release is not reported.</summary>
        public readonly bool[] Swallowed = new bool[count];

        public void BeginFrame()
        {
            Array.Clear(Down);
            Array.Clear(Up);
            Array.Clear(Changed);
        }

        public void Apply(int index, bool down)
        {
            Changed[index] = true;
            if (down)
            {
                if (!Held[index] && !Swallowed[index])
                {
                    Held[index] = true;
                    Down[index] = true;
                }
                return;
            }
            if (Swallowed[index])
            {
                Swallowed[index] = false;
                return;
            }
            if (Held[index])
            {
                Held[index] = false;
                Up[index] = true;
            }
        }

        public void SwallowAll()
        {
            for (int i = 0; i < Held.Length; i++)
            {
                SwallowOne(i);
            }
        }

        public void SwallowOne(int index)
        {
            Held[index] = false;
            Down[index] = false;
            Up[index] = false;
            Swallowed[index] = Tail[index];
        }
    }
}
