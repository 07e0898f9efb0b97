using System.Reflection;
using GameCore.Upgrades;
using TarnwickGames.Utils;

namespace Orbitfall.Game.Tests.infra;

/// <summary>Names the game's design fixes, which other parts and readers of the code go by: a tidy-up must not rename them.</summary>
public class DesignNameTests
{
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    [Theory]
    [InlineData(typeof(TimedUpgradeBase), "ChangeBar")]
    [InlineData(typeof(TemporaryFireRate), "IncreaseFireRate")]
    [InlineData(typeof(RandomUpgradePicker), "weightedArray")]
    public void The_member_keeps_its_name(Type owner, string name) =>
        Assert.NotEmpty(owner.GetMember(name, Any));

    [Fact]
    public void The_pool_fill_that_takes_a_template_keeps_its_parameter_names()
    {
        var fill = typeof(PoolBase<>).GetMethods(Any).Single(m => m.Name == "InitPool" && m.GetParameters().Length == 2);
        Assert.Equal(new[] { "_objectTemplate", "_initialCount" }, fill.GetParameters().Select(p => p.Name));
    }
}
