using System.Numerics;
using ChunkAuthoring;

namespace Game.Tests.Content;

/// <summary>Where on the route the authoring tool lets an enemy notice the rig and fire.</summary>
public sealed class RouteTimingTests
{
    // A tower floor turned about its own origin, arc starting along +Z.
    [Theory]
    [InlineData(0f, 0f, -4.6f, 0f, 0.43f, 0.58f)]    // faced mid-arc: fires a little after, while its bay still shows it
    [InlineData(0f, 0f, -20f, 0f, 0.39f, 0.54f)]     // far from the axis the rig sweeps past sooner, so it fires sooner
    [InlineData(0f, 0f, 4.6f, 30f, 0.0933f, 0.1833f)] // faced where the rig arrives: it gives the player a moment first
    public void A_tower_enemy_fires_after_it_is_faced_and_never_at_the_rigs_arrival(float x, float y, float z, float extra,
        float attention, float shoot)
    {
        var timed = RouteTiming.Timed(new EnemySettings(), new Vector3(x, y, z), (extra, 0f, Vector3.Zero), null, RouteTiming.Tower);

        Assert.Equal(attention, timed.AttentionPercent, 3);
        Assert.Equal(shoot, timed.ShootPercent, 3);
    }

    [Fact]
    public void A_street_enemy_fires_as_the_rig_passes_it()
    {
        // Span −7..7 from its left edge: x 0 is halfway.
        var timed = RouteTiming.Timed(new EnemySettings(), new Vector3(0f, 0.3f, -4.6f), null, (-7f, 7f, 0f), RouteTiming.Street);

        Assert.Equal(0.51f, timed.ShootPercent, 3);
        Assert.Equal(0.31f, timed.AttentionPercent, 3);
    }
}
