using System.Numerics;
using _Project.Scripts.Content.Templates;
using _Project.Scripts.Rope;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;
using Cordon.Game.Tests.Police;

namespace Cordon.Game.Tests.RopeHandling;

using Configs = _Project.Scripts.System.Configs;

/// <summary>
/// The real rope template in a play scene, 10 units long between its root and head, with a seam that forces its
/// strain: every frame, after the solver and before the length routine, the particles are laid on a straight line
/// with each segment <see cref="StrainSeam.Strain"/> times its rest distance.
/// </summary>
internal sealed class RopeRig
{
    public RopeRig(Action<Configs>? tune = null, float strain = 1.08f)
    {
        SceneObject rope = null!;
        Scene = new PlayScene
        {
            Tune = tune,
            Build = s =>
            {
                rope = s.Runtime.Templates.Instantiate(s, RopeTemplate.Name);
                rope.Transform.Find("RopeRoot")!.Position = new Vector3(0f, 0.5f, 0f);
                rope.Transform.Find("RopeHead")!.Position = new Vector3(10f, 0.5f, 0f);
                Seam = s.CreateObject("Seam").AddComponent(new StrainSeam { Strain = strain });
            },
        }.Load();
        Handler = rope.GetComponent<RopeHandler>()!;
        Actor = rope.GetComponent<RopeActor>()!;
        Seam.Actor = Actor;
        Scene.Tick();
    }

    public PlayScene Scene { get; }

    public RopeHandler Handler { get; }

    public RopeActor Actor { get; }

    public StrainSeam Seam { get; private set; } = null!;

    public Configs Configs => Scene.Configs;

    public void StartLenRope() => Scene.Do(Handler.StartLenRope);

    internal sealed class StrainSeam : Behaviour
    {
        public float Strain { get; set; }

        public RopeActor? Actor { get; set; }

        protected override void OnFrame()
        {
            if (Actor is null)
            {
                return;
            }
            var at = new Vector3(0f, 0.5f, 0f);
            Actor.SetPosition(0, at);
            for (int k = 0; k < Actor.ParticleCount - 1; k++)
            {
                at += new Vector3(Actor.GetRestDistance(k) * Strain, 0f, 0f);
                Actor.SetPosition(k + 1, at);
            }
        }
    }
}
