/*
 * Pins the public instance fields of OrvaneGameConfig by name, type and default value, using
 * reflection. The Defaults table is the one list both tests draw on: the theory takes it row by
 * row and compares a single field of a new record, while the fact compares the full set of names
 * in both directions and counts the entries of the long lists. A field that is added, dropped,
 * renamed, retyped or given another default therefore fails until the table agrees.
 */
using System.Reflection;
using OrvaneKit;

namespace Game.Tests.Core;

/// <summary>
/// Needs no host and no shared collection: the tests only read the static table and make records of
/// their own, so they may run in any order.
/// </summary>
public class OrvaneGameConfigTests
{
    /// <summary>
    /// Each row holds a key, the exact field type and the default. The default is compared as a
    /// boxed object, so its literal must have the field's type: 40.0f matches a float field, but 40
    /// or 40.0 would not. Strings are compared whole, which makes spaces inside JSON text and the
    /// trailing commas of booster_sequence part of the expected value. Texts starting with
    /// "outfile:" are compared as plain text as well; nothing here opens what they name. TheoryData
    /// accepts a repeated key without complaint, and the second test is what catches one.
    /// </summary>
    public static readonly TheoryData<string, Type, object> Defaults = new()
    {
        { "levels_config_path", typeof(string), "VandrelLevelsConfig2" },
        { "chunks_per_level", typeof(int), 3 },
        { "ignored_patterns", typeof(string), "" },
        { "tutorial_levels_mask", typeof(string), "" },
        { "allow_hostage_chunk_every_level", typeof(int), 4 },
        { "levels_on_stage", typeof(int), 10 },
        { "boss_levels_enabled", typeof(int), 1 },
        { "hard_levels_in_stage", typeof(string), "200,2,300,3" },
        { "health_level_by_level", typeof(string), "2000000,3000000" },
        { "bonus_levels", typeof(string), "outfile:bonus_levels" },
        { "bonus_levels_rotation", typeof(string), "" },
        { "bonus_levels_enabled", typeof(int), 1 },
        { "overridden_levels", typeof(string), "outfile:overridden_levels" },
        { "disable_random_cottages", typeof(int), 0 },
        { "hide_hostage", typeof(int), 0 },
        { "world_default", typeof(string), "default" },
        { "world_sequence", typeof(string), "cuba,winter,default" },
        { "first_world_switch", typeof(int), 21 },
        { "world_switch_period", typeof(int), 20 },
        { "world_switch_period_override", typeof(string), "cottages,10" },
        { "force_world", typeof(string), "" },
        { "force_simple_bond", typeof(int), 0 },
        { "world_terrorist_skin", typeof(string), "" },
        { "level_terrorist_skin", typeof(string), "" },
        { "default_terrorist_skin", typeof(string), "" },
        { "world_heroic_skin", typeof(string), "" },
        { "default_heroic_skin", typeof(string), "" },
        { "adaptive_difficulty_start_level", typeof(int), 2 },
        { "movement_speed_min", typeof(float), 30.0f },
        { "movement_speed_max", typeof(float), 50.0f },
        { "movement_speed_default", typeof(float), 40.0f },
        { "easy_mode_threshold", typeof(float), 35.0f },
        { "hard_mode_threshold", typeof(float), 45.0f },
        { "use_default_difficulty_system", typeof(int), 0 },
        { "victory_step_sequence", typeof(string), "5,2,1" },
        { "lose_step_sequence", typeof(string), "5,2,1" },
        { "shield_lose_step_sequence", typeof(string), "4,2" },
        { "predefined_levels_loserates", typeof(string), "outfile:predefined_levels_loserates" },
        { "random_levels_loserates", typeof(string), "outfile:random_levels_loserates" },
        { "difficulty_step_win_multiplier", typeof(float), 4.0f },
        { "difficulty_step_lose_multiplier", typeof(float), 8.0f },
        { "difficulty_max_deceleration_coefficient", typeof(float), 0.6666667f },
        { "max_helicopter_speed", typeof(float), 45.0f },
        { "change_difficulty_by_deceleration_on", typeof(int), 0 },
        { "shields_change_difficulty", typeof(int), 0 },
        { "enemies_to_money_multiplier", typeof(int), 5 },
        { "armored_to_money_multiplier", typeof(int), 10 },
        { "boss_to_money_multiplier", typeof(int), 15 },
        { "hostages_to_money_multiplier", typeof(int), 10 },
        { "winscreen_sequence", typeof(string), "x3,x3,chests,x3,x3,x3,x3" },
        { "winscreen_sequence_start", typeof(int), 3 },
        { "clothes_customize_start_level", typeof(int), 1 },
        { "gunshop_start_level", typeof(int), 3 },
        { "money_x3_start_level", typeof(int), 3 },
        { "chests_start_level", typeof(int), 5 },
        { "disabled_x3", typeof(int), 0 },
        { "winscreen_chests_rewards", typeof(string), "outfile:winscreen_chest_rewards" },
        { "winscreen_boss_blue_chests_rewards", typeof(string), "outfile:winscreen_chest_rewards" },
        { "winscreen_boss_golden_chests_rewards", typeof(string), "outfile:winscreen_chest_rewards" },
        { "level_ball_unlock_steps_1", typeof(int), 4 },
        { "level_ball_unlock_steps_2", typeof(int), 7 },
        { "level_ball_unlock_steps_3", typeof(int), 7 },
        { "winscreen_helicopter_frequency", typeof(int), 5 },
        { "winscreen_helicopter_steps", typeof(int), 5 },
        { "winscreen_helicopter_start_after", typeof(int), 3 },
        { "free_customization", typeof(int), 0 },
        { "free_helicopter_skin", typeof(int), 0 },
        { "character_skin_order", typeof(string), "11,9,4,12,7,5,10,8,6,23,35,36,24,33,37,22,34,38,43,47,63,44,45,64,42,46,65,61,74,84,62,72,85,60,73,86,58,41,54,59,39,55,57,40,56,76,80,81,77,78,82,75,79,83,26,53,66,15,51,67,25,52,68,31,29,16,32,27,17,30,28,18" },
        { "heads_customize_order", typeof(string), "11,9,4,12,7,5,10,8,6,23,35,36,24,33,37,22,34,38,43,47,63,44,45,64,42,46,65,61,74,84,62,72,85,60,73,86,58,41,54,59,39,55,57,40,56,76,80,81,77,78,82,75,79,83,26,53,66,15,51,67,25,52,68,31,29,16,32,27,17,30,28,18" },
        { "bodies_customize_order", typeof(string), "11,9,4,12,7,5,10,8,6,23,35,36,24,33,37,22,34,38,43,47,63,44,45,64,42,46,65,61,74,84,62,72,85,60,73,86,58,41,54,59,39,55,57,40,56,76,80,81,77,78,82,75,79,83,26,53,66,15,51,67,25,52,68,31,29,16,32,27,17,30,28,18" },
        { "legs_customize_order", typeof(string), "11,9,4,12,7,5,10,8,6,23,35,36,24,33,37,22,34,38,43,47,63,44,45,64,42,46,65,61,74,84,62,72,85,60,73,86,58,41,54,59,39,55,57,40,56,76,80,81,77,78,82,75,79,83,26,53,66,15,51,67,25,52,68,31,29,16,32,27,17,30,28,18" },
        { "helicopter_skins_order", typeof(string), "1,2,3,4,5,6,15,12,13,7,10,14,9,8,11" },
        { "skin_default_head", typeof(int), 1 },
        { "skin_default_body", typeof(int), 2 },
        { "skin_default_legs", typeof(int), 3 },
        { "shield_start_level", typeof(int), 6 },
        { "weaponbooster_start_level", typeof(int), 2 },
        { "booster_sequence", typeof(string), "shield,,,,,,," },
        { "booster_sequence_start_level", typeof(int), 6 },
        { "booster_weapon_to_level_mapping", typeof(string), "{\"mappings\":[{\"id\":11, \"level\": 2}, {\"id\": 8, \"level\": 9}, {\"id\": 11, \"level\": 16}]}" },
        { "shield_booster_maxcount", typeof(int), 3 },
        { "try_gun_min_level", typeof(int), 17 },
        { "try_gun_period", typeof(int), 10 },
        { "try_gun_sequence", typeof(string), "automate:26,shotgun:26" },
        { "free_try_gun", typeof(int), 0 },
        { "delay_continue_boosters", typeof(float), 3.0f },
        { "rate_us_after_level", typeof(int), 2 },
        { "second_until_show_close_button_rate_game_android", typeof(float), 2.0f },
        { "interstitial_after_rate_us", typeof(int), 0 },
        { "interstitial_before_winscreen", typeof(int), 0 },
        { "unlock_level_missions", typeof(int), 1000000 },
        { "unlock_level_garage", typeof(int), 1000000 },
        { "unlock_level_characters", typeof(int), 1000000 },
        { "unlock_level_guns", typeof(int), 1000000 },
        { "gameovers_before_skip_button", typeof(int), 2 },
        { "restart_works_as_revive", typeof(int), 1 },
        { "delay_continue", typeof(float), 2.0f },
        { "free_bonus_level", typeof(int), 0 },
        { "show_zuv_promo", typeof(int), 1 },
        { "killcam_pause_active", typeof(int), 1 },
        { "killcam_pause_seconds", typeof(int), 5 },
        { "killcam_min_chunks", typeof(int), 3 },
        { "shots_haptic_enabled", typeof(int), 1 },
        { "explosions_haptic_enabled", typeof(int), 1 },
        { "blood_default_settings", typeof(int), 1 },
        { "hide_banners_on_low_config", typeof(int), 0 },
        { "purchases_money_small_id", typeof(string), "in.app.money.opt1.usd3" },
        { "purchases_money_big_id", typeof(string), "in.app.money.opt2.usd10" },
        { "purchases_money_huge_id", typeof(string), "in.app.money.opt2.usd10" },
        { "purchases_money_small_amount", typeof(int), 400 },
        { "purchases_money_big_amount", typeof(int), 4000 },
        { "purchases_money_huge_amount", typeof(int), 10000 },
        { "purchases_gun_offer_from_level", typeof(int), 1 },
        { "purchases_discount", typeof(int), 80 },
        { "starter_pack_time_seconds", typeof(int), 28800 },
        { "starter_pack_restore_gun_id", typeof(int), 11 },
        { "starter_pack_inapp_id", typeof(string), "in.app.starter.usd1" },
        { "gun_offer_time_seconds", typeof(int), 900 },
        { "shields_payed_count", typeof(int), 30 },
        { "shields_payed_purchase_id", typeof(string), "in.app.shields.opt1.usd3" },
        { "gears_offer_count", typeof(int), 250 },
        { "gears_offer_purchase_id", typeof(string), "in.app.gears.opt1.usd5" },
        { "gears_offer_duration_seconds", typeof(int), 14400 },
        { "gears_offer_interval_seconds", typeof(int), 172800 },
        { "weapon_cost_config", typeof(string), "outfile:weapons_cost_sale_1813" },
        { "guns_order_soft", typeof(string), "2,3,19,4,7,10,5,20,8,49,11,28,42,6,21,9,38,48,12,22,51,14,13,40,29,43,17,39,27,47,15,101,30,44,23,50,102,24,45,31,120,109,110,115,111,106,114,128,118,126,130,124,132,134,136" },
        { "guns_order_gears_and_soft", typeof(string), "72,97,57,73,75,60,56,70,76,69,55,61,74,99,77,53,64,87,62,86,79,78,54,88,63,65,81,91,58,80,89,66,41,82,83,67,26,98,25,52,59,46,90,85,84,16,103,68,121,108,113,116,112,107,117,129,119,127,131,125,133,135,137" },
        { "guns_order_buy_count_before_gears", typeof(int), 5 },
        { "excluded_wepons", typeof(string), "" },
        { "event_data_config", typeof(string), "outfile:event_data_config" },
        { "event_min_level", typeof(int), 21 },
        { "energy_limit", typeof(int), 50 },
        { "event_start_energy", typeof(int), 18 },
        { "event_level_energy_cost", typeof(int), 5 },
        { "event_free_energy_count", typeof(int), 10 },
        { "event_payed_energy_count", typeof(int), 300 },
        { "event_energy_pack_id", typeof(string), "in.app.event.energy.usd3" },
        { "event_wave_rewards_config", typeof(string), "outfile:event_wave_rewards_config" },
        { "event_wave_money_rewards", typeof(string), "1500,2000,2500" },
        { "event_wave_gears_rewards", typeof(string), "35,65,100" },
        { "shift_event_rewards", typeof(int), 0 },
        { "event_shields_active", typeof(int), 0 },
        { "event_seconds_before_close_button", typeof(float), 3.0f },
        { "event_levels_config", typeof(string), "outfile:event_levels_config" },
        { "event_gears_levels", typeof(string), "1,2,3,4,5,6,7,8,9,11,12,13,14,15,16,17,18,19,21,22,23,24,25,26,27,28,29" },
        { "event_level_gears_reward", typeof(int), 1 },
    };

    /// <summary>
    /// Every row becomes a case of its own, so one wrong default does not hide the others and the
    /// failing case shows its key.
    /// </summary>
    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_new_record_holds_every_key_under_its_name_with_its_type_and_default(string key, Type type, object expected)
    {
        // The lookup needs the exact spelling and case, and it sees public instance fields only. A
        // key turned into a property, a constant or a static field gives null here, just as a
        // missing one does.
        var field = typeof(OrvaneGameConfig).GetField(key, BindingFlags.Public | BindingFlags.Instance);
        // Checked first, so that a missing key fails as such and not as a null reference on the
        // next line.
        Assert.NotNull(field);
        // The declared type is compared, not the type of the value. A field declared as object
        // that holds an int would pass the value check below but fail here.
        Assert.Equal(type, field.FieldType);
        // A new record for each case means the value can only come from the record's own initial
        // state, not from something another case has changed.
        Assert.Equal(expected, field.GetValue(new OrvaneGameConfig()));
    }

    /// <summary>
    /// Closes the gap the theory leaves: a field that has no row in the table would never be looked
    /// at there.
    /// </summary>
    [Fact]
    public void The_record_has_exactly_the_listed_keys_and_its_long_lists_are_whole()
    {
        // The same binding flags as in the theory, so both tests agree on what counts as a key.
        var fields = typeof(OrvaneGameConfig).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();
        // The first column of each row is the key; rows come out as object arrays, hence the cast.
        var listed = Defaults.Select(row => (string)row[0]).ToArray();
        // A fixed count guards against a key vanishing from the record and the table together,
        // which the comparison below could not notice. Adding a key therefore takes three edits:
        // the field, its row and this number.
        Assert.Equal(146, listed.Distinct().Count());
        // Reflection promises no particular field order, so both sides are sorted first. Whole
        // sequences are compared, not sets: a key listed twice makes the table one longer than the
        // record and fails, although the distinct count stays the same.
        Assert.Equal(listed.OrderBy(k => k), fields.OrderBy(k => k));

        // The counts below are a second check on the long lists. If the same entry were lost from
        // both the record and the table, the theory would still pass, but the length would not.
        var config = new OrvaneGameConfig();
        // Only this list is counted; the rows for heads, bodies and legs hold the same sequence
        // and rely on the theory alone.
        Assert.Equal(72, config.character_skin_order.Split(',').Length);
        // Split keeps empty entries, so a doubled or trailing comma would raise the count as
        // surely as an extra number would.
        Assert.Equal(55, config.guns_order_soft.Split(',').Length);
        Assert.Equal(63, config.guns_order_gears_and_soft.Split(',').Length);
        // The numbers run from 1 to 29 without 10 and 20: three groups of nine, which makes 27.
        Assert.Equal(27, config.event_gears_levels.Split(',').Length);
        // Exact equality without a tolerance works because the literal 0.6666667f and the division
        // 2f / 3f round to the same float. A default with fewer digits, such as 0.6667f, would be
        // a different number and fail.
        Assert.Equal(2f / 3f, config.difficulty_max_deceleration_coefficient);
    }
}
