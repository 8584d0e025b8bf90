/*
 * Checks how a level number becomes a level type and a plan, and what survives a bad levels asset.
 * LevelController answers for types, tutorials and the loaded config, while LevelPlan.Choose takes
 * a controller and a level and also settles the world it is played in. Stage structure, current
 * world and forced world are static, so a test sets them before it asks. Values written to Remote
 * are followed by Serve before the controller is asked again.
 */
using Engine;
using Engine.Scene;
using Game.Configs.PatternConfigs;
using Game.Tests.Levels;

namespace Game.Tests.Combat;

[Collection(HostCollection.Name)]
public sealed class LevelControllerTests : TablesFixture
{
    /// <summary>
    /// Ten slots, counted from 1 and repeated every ten levels: level 24 falls on slot 4, which is
    /// index 3.
    /// </summary>
    private static readonly LevelType[] Stage =
    {
        LevelType.Simple, LevelType.Hostage, LevelType.Simple, LevelType.Simple, LevelType.Hard,
        LevelType.Simple, LevelType.Simple, LevelType.Hostage, LevelType.Simple, LevelType.Boss,
    };

    private static LevelController NewController() => new SceneObject("Level").AddComponent<LevelController>();

    [Fact]
    public void A_level_type_comes_from_the_override_then_the_tutorials_then_the_stage_slot()
    {
        Var.StageStructure = Stage.ToList();
        var controller = NewController();
        Assert.Same(controller, SceneLinks.LevelController);
        var tutorials = controller.LevelsConfig!.TutorialLevels.Cast<TutorialPatternsConfig>().ToArray();

        // Levels count from 1 and the array from 0, hence the shift by one.
        for (var level = 1; level <= tutorials.Length; level++)
            Assert.Equal(tutorials[level - 1].LevelType, controller.GetLevelType(level));
        Assert.Equal(LevelType.Boss, controller.GetLevelType(10));  // overridden
        // The clearer proof that an override beats the stage: slot 5 is Hard, whereas for level 10
        // the slot and the override are both Boss.
        Assert.Equal(LevelType.Hostage, controller.GetLevelType(15)); // overridden
        Assert.Equal(Stage[3], controller.GetLevelType(24));        // slot 4
        Assert.Equal(Stage[9], controller.GetLevelType(50));        // slot 0 means the last slot
    }

    // Level 10's override has no world and holds tower floors: a street world plays its own level instead.
    [Theory]
    [InlineData("default", true)]
    [InlineData("winter", true)]
    [InlineData("street", false)]
    public void An_override_without_a_world_is_played_around_towers_only(string world, bool overridden)
    {
        GlobalSettings.SetWorldConfig(Engine.Resources.AssetStore.LoadJson<Game.Configs.WorldsConfig>(Game.Configs.WorldsConfig.ResourcePath));
        Var.StageStructure = Stage.ToList();
        Var.CurrentWorld = world;
        var controller = NewController();
        var hand = Game.Configs.OverriddenLevelsConfig.Instance.GetPatternsConfig(10);
        Assert.NotNull(hand);
        Assert.Equal("", hand.World);

        var plan = LevelPlan.Choose(controller, 10);

        Assert.NotNull(plan);
        // Compares identity, not content: the plan must hold the very override object fetched
        // above, or, in the street world, a different one.
        Assert.Equal(overridden, ReferenceEquals(hand, plan.Config));
        // Choosing a plan must not change the player's saved world, whichever level was picked.
        Assert.Equal(world, Var.CurrentWorld);
    }

    // Level 25 is hand-made of cottages; level 26 is a generated level the saved draw turns into cottages.
    // A forced world (a batch run's --world) moves the hand-made one as the player's progression does,
    // keeps its generated ones, and is back in force at the next scene start.
    [Theory]
    [InlineData(null, 25, "cottages")]
    [InlineData("default", 25, "cottages")]
    [InlineData("street", 25, "cottages")]
    [InlineData("cottages", 25, "cottages")]
    [InlineData(null, 26, "cottages")]
    [InlineData("default", 26, "default")]
    public void A_level_moved_to_the_cottages_is_built_there_and_the_world_comes_back_after_it(string? forced, int level, string played)
    {
        GlobalSettings.SetWorldConfig(Engine.Resources.AssetStore.LoadJson<Game.Configs.WorldsConfig>(Game.Configs.WorldsConfig.ResourcePath));
        Var.StageStructure = Stage.ToList();
        Var.CurrentWorld = "default";
        // Only index 1 holds a level number near those tested; the others start at 1000, so this
        // one entry decides the outcome.
        Var.CottageOverrideLevels = Enumerable.Range(0, 100).Select(i => i == 1 ? 25 : 1000 + i).ToList();
        RemoteConfigWrapper.ForceWorldForRun = forced;
        // Read after the forced world is set, so it is the world in force for this run and may
        // differ from Var.CurrentWorld, which stays "default".
        var before = GlobalSettings.GetCurrentWorld()!.Id;

        var plan = LevelPlan.Choose(NewController(), level);

        Assert.NotNull(plan);
        Assert.Equal(played, GlobalSettings.GetCurrentWorld()!.Id);
        Assert.Equal(played == "cottages" ? GameMode.Cottages : GameMode.AroundTower, plan.Mode);

        Var.CurrentLevel = 27;
        // Choose leaves the moved world in force; starting the next scene is what brings the
        // earlier one back. With "street" forced, level 25 plays in the cottages and level 27
        // finds the forced world again.
        using (Log.Capture()) NewController().StartScene();

        Assert.Equal(before, GlobalSettings.GetCurrentWorld()!.Id);
        Assert.Equal("default", Var.CurrentWorld);
    }

    [Fact]
    public void The_tutorial_mask_shifts_the_hand_made_levels_and_boss_levels_can_be_switched_off()
    {
        Var.StageStructure = Stage.ToList();
        var controller = NewController();
        var tutorials = controller.LevelsConfig!.TutorialLevels.Cast<TutorialPatternsConfig>().ToArray();

        Remote.tutorial_levels_mask = "0";
        Serve();
        // The mask "0" takes out the first tutorial, so level 1 gets the second one and the last
        // tutorial level is left with none.
        Assert.Same(tutorials[1], controller.GetAllowedTutorialLevel(1));
        Assert.Null(controller.GetAllowedTutorialLevel(tutorials.Length));

        Remote.boss_levels_enabled = 0;
        Serve();
        // With boss levels off both overridden levels turn Simple, even 15, which is a Hostage
        // level in the first test.
        Assert.Equal(LevelType.Simple, controller.GetLevelType(10));
        Assert.Equal(LevelType.Simple, controller.GetLevelType(15));
    }

    [Theory]
    [InlineData("{\"_tutorialLevels\":[{\"_levelType\":\"Boss\"}]}")] // an entry of no known kind
    [InlineData("{\"_tutorialLevels\":[")]
    [InlineData(null)]
    [InlineData("{}")] // reads, but holds no level to play
    [InlineData("{\"_tutorialLevels\":[],\"_randomLevels\":[]}")]
    public void A_levels_asset_that_is_missing_unreadable_or_empty_leaves_the_one_held(string? text)
    {
        // The new controller already holds a config, and this is the object that must outlive the
        // failed load.
        var controller = NewController();
        var held = controller.LevelsConfig;
        Assert.NotNull(held);
        // Called with no entries, this stands for the missing asset; the other rows put their text
        // at the asset's path.
        if (text == null) UseResources();
        else UseResources(("Configs/Levels/VandrelLevelsConfig2.json", text));
        using var log = Log.Capture();

        controller.LoadLevelsConfig();

        Assert.Same(held, controller.LevelsConfig);
        // Keeping the old config is not silent: each of the rows, even the well-formed but empty
        // ones, must log an error.
        Assert.NotEmpty(log.Errors);
    }
}
