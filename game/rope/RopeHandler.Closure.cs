using System.Numerics;
using Cordon.Engine.Rope;

namespace _Project.Scripts.Rope;

// Keeping the closed rope where it lies. With both ends attached, the free end's quick flight to the root would
// otherwise drag its half of the rope along behind it and heap the rope up at the root, so that the loop the player
// walked vanishes at the moment of the win. From the finish on, every particle between the two ends is put back where
// it lay after each solver step: the free end's last segment stretches straight from the finish to the root and
// closes the loop, and the collision mesh refreshed when the free end arrives is that loop.
public sealed partial class RopeHandler
{
    private RopeSolver? _solver;
    private Action<RopeSolver>? _holdStep;
    private Vector3[] _lyingPositions = [];
    private int _lyingCount;

    /// <summary>Whether the rope is held where it lay when it was closed (from the finish on).</summary>
    public bool IsHoldingClosedRope => _lyingCount > 0;

    // Called at the synchronized start: the buffer and the callback are made once, not at the finish.
    private void PrepareHold(RopeActor rope)
    {
        _solver = rope.SceneObject.GetComponent<RopeSolver>();
        _lyingPositions = new Vector3[Math.Max(rope.PoolSize, 0)];
        _holdStep = HoldStep;
        if (_solver is not null)
        {
            _solver.StepEnded += _holdStep;
        }
    }

    private void HoldLyingRope()
    {
        if (_rope is null || _solver is null)
        {
            return;
        }
        int count = Math.Min(_rope.ParticleCount, _lyingPositions.Length);
        var positions = _rope.Positions;
        for (int i = 0; i < count; i++)
        {
            _lyingPositions[i] = positions[i];
        }
        _lyingCount = count;
    }

    private void HoldStep(RopeSolver solver)
    {
        var rope = _rope;
        if (_lyingCount == 0 || rope is null)
        {
            return;
        }
        // The two attached ends follow their transforms; everything between stays put.
        int last = Math.Min(_lyingCount, rope.ParticleCount) - 1;
        for (int i = 1; i < last; i++)
        {
            rope.SetPosition(i, _lyingPositions[i]);
        }
    }

    protected override void OnDestroyed()
    {
        if (_solver is not null && _holdStep is not null)
        {
            _solver.StepEnded -= _holdStep;
        }
        base.OnDestroyed();
    }
}
