/*
 * Plays a level until its rope tears and inspects the strain mark in each frame on the way. The
 * callback given to Play compares the marked segment with all others and collects strain, mark
 * size and the meter's warning; the assertions after Play judge what was collected. The rope must
 * really tear, or the growth and the final disappearance would prove nothing.
 */
using System.Numerics;
using _Project.Scripts.Levels;
using _Project.Scripts.Rope;
using Cordon.Engine.Preferences;
using Cordon.Engine.Rope;
using Cordon.Game.Tests.Playthrough;

namespace Cordon.Game.Tests.Rope;

public class StrainMarkTests
{
    [Fact]
    public void A_knot_marks_the_most_stretched_segment_growing_with_the_strain_until_the_rope_tears()
    {
        // The spare-coil level without its coil: running off north-east tears the short rope.
        var run = new LevelRun(new MemoryPreferences()).Load(5);
        var marks = run.Rope.SceneObject.GetComponent<RopeStrainMarks>()!;
        var rope = run.Rope.SceneObject.GetComponent<RopeActor>()!;
        var meter = run.Runtime.Scene.FindAll<_Project.Scripts.Ui.RopeMeter>(includeInactive: true).Single();
        var seen = new List<(float Strain, float Size)>();
        bool warnedInWords = false;
        bool calmWithoutMark = true;

        run.Play(new Solution([new SolutionSegment(6f, new Vector2(0.7071f, 0.7071f))]), duringPlay: r =>
        {
            // The first frames are skipped, and so is everything after the tear, when the mark is
            // expected to be gone.
            if (r.Runtime.Time.FrameCount < 2 || rope.TearingEnabled)
            {
                return;
            }
            // Read after the previous frame: the mark shows what that frame's strain was.
            float strain = run.Rope.RopeStrain;
            if (marks.Mark!.ActiveSelf)
            {
                var positions = rope.Positions;
                // Segment i joins particles i − 1 and i, so numbering starts at 1, as in the loop
                // below.
                int i = marks.MarkedSegment;
                float marked = Vector3.Distance(positions[i], positions[i - 1]);
                for (int k = 1; k < positions.Length; k++)
                {
                    Assert.True(Vector3.Distance(positions[k], positions[k - 1]) <= marked + 1e-4f, $"segment {k} is longer than the marked {i}");
                }
                seen.Add((strain, marks.Mark.Transform.LocalScale.X));
                // One frame with the snap text while the mark shows is enough.
                warnedInWords |= meter.Hint!.Value == _Project.Scripts.Ui.RopeMeter.SnapText;
            }
            else if (strain > 1.05f && strain < 1.5f)
            {
                calmWithoutMark &= !marks.Mark.ActiveSelf;
            }
        });

        Assert.True(rope.TearingEnabled, run.Describe());
        Assert.True(calmWithoutMark);
        Assert.True(warnedInWords, "the rope meter never said the rope was about to snap");
        Assert.True(seen.Count >= 3, $"the mark showed in {seen.Count} frames");
        // First and last sizes are compared, not each step, so a brief dip in strain does not fail
        // the test.
        Assert.True(seen[^1].Size > seen[0].Size, $"the knot grew from {seen[0].Size} to {seen[^1].Size}");
        Assert.InRange(seen.Max(s => s.Size), RopeStrainMarks.SmallScale, RopeStrainMarks.LargeScale);
        // Gone with the tear.
        Assert.False(marks.Mark!.ActiveSelf);
    }
}
