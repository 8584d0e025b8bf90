/*
 * Checks the weapon price table served through remote config: prices are looked up by gun name,
 * and unknown names cost nothing. Each test must serve its table before it first touches
 * WeaponCostConfigs.Instance, which reads the table once.
 */
using Game.Configs;
using Game.Tests.Levels;

namespace Game.Tests.Meta;

[Collection(HostCollection.Name)]
public sealed class WeaponCostConfigsTests : TablesFixture
{
    /// <summary>
    /// Sets the JSON and then serves it; the assignment has to come first so that Serve passes on
    /// the new table.
    /// </summary>
    private void Table(string json)
    {
        Remote.weapon_cost_config = json;
        Serve();
    }

    [Fact]
    public void Prices_come_from_the_table_and_an_unknown_gun_costs_nothing()
    {
        Table("""{"config":[{"name":"a","cost":100,"gears":5,"inappcost":""},{"name":"b","cost":7,"gears":0,"inappcost":"weapon_b"},{"name":"c","cost":1}]}""");
        var costs = WeaponCostConfigs.Instance;

        Assert.Equal((100, 5, "", false), (costs.GetCost("a"), costs.GetGearsCost("a"), costs.GetInappCost("a"), costs.CanBuyForReal("a")));
        Assert.Equal((7, 0, "weapon_b", true), (costs.GetCost("b"), costs.GetGearsCost("b"), costs.GetInappCost("b"), costs.CanBuyForReal("b")));
        Assert.False(costs.CanBuyForReal("c")); // no product id at all
        // Names are case-sensitive: "A" does not find "a" and gets the values of an unknown gun.
        Assert.Equal((0, 0, "", false), (costs.GetCost("A"), costs.GetGearsCost("A"), costs.GetInappCost("A"), costs.CanBuyForReal("A")));
    }

    [Fact]
    public void A_later_row_of_the_same_name_wins_and_later_remote_changes_are_not_seen()
    {
        Table("""{"config":[{"name":"a","cost":100},{"name":"a","cost":200}]}""");
        Assert.Equal(200, WeaponCostConfigs.Instance.GetCost("a"));

        Table("""{"config":[{"name":"a","cost":999}]}""");
        // The instance built for the first assertion is kept, so 999 does not show up in this run.
        Assert.Equal(200, WeaponCostConfigs.Instance.GetCost("a"));
    }

    [Fact]
    public void A_broken_table_is_reported_and_prices_nothing()
    {
        Table("{not json");
        // This first access triggers the parsing, so the error can be checked only after it.
        Assert.Equal(0, WeaponCostConfigs.Instance.GetCost("a"));
        Assert.Contains(ConfigErrors(), e => e.Kind == "WeaponCostConfigs;JSON_Parsing");
    }

    [Fact]
    public void The_shipped_table_prices_the_shipped_guns()
    {
        var costs = WeaponCostConfigs.Instance;
        Assert.Empty(ConfigErrors());
        Assert.Equal(500, costs.GetCost("automate_1"));
    }
}
