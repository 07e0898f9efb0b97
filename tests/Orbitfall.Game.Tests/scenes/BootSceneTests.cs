using GameCore.Tests.Levels;
using Orbitfall.Game.Tests.Audio;
using Xunit;

namespace Orbitfall.Game.Tests.Scenes;

public class BootSceneTests
{
    // The window builds the boot scene and steps its first frame before the audio device is open:
    // anything it played then would be lost.
    [Fact]
    public void The_boot_scene_plays_nothing_while_it_is_up()
    {
        using var campaign = new CampaignWorld();
        var voices = new VoiceBackend();
        campaign.World.Audio = voices;
        string boot = campaign.Scenes.Paths[0];

        campaign.World.Step(0f);
        Assert.Equal(boot, campaign.ScenePath);
        campaign.StepUntil(() => campaign.ScenePath != boot || voices.Voices.Count > 0, what: "the first level");

        Assert.True(campaign.ScenePath != boot, "the boot scene played " + string.Join(", ", voices.NamesFrom(0)));
    }
}
