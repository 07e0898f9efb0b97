using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Rendering;

public class ParticleChildrenTests
{
    [Fact]
    public void Playing_and_stopping_an_effect_reaches_the_systems_below_it_unless_told_not_to()
    {
        var world = new World();
        ParticleSystem parent = null!, child = null!, grandchild = null!;
        world.Scenes.LoadImmediate("x", (w, _) =>
        {
            parent = w.CreateObject("flash").AddComponent<ParticleSystem>();
            child = w.CreateObject("sparks", parent.Transform).AddComponent<ParticleSystem>();
            grandchild = w.CreateObject("dust", child.Transform).AddComponent<ParticleSystem>();
            foreach (var p in new[] { parent, child, grandchild })
                p.PlayOnAwake = false;
        });

        parent.Play();
        Assert.True(child.IsPlaying && grandchild.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying || grandchild.IsPlaying);

        parent.Play(withChildren: false);
        Assert.True(parent.IsPlaying);
        Assert.False(child.IsPlaying);
    }
}
