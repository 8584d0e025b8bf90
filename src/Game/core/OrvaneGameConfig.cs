/*
 * Holds one public field per remote key, together with the value the game starts from until a
 * document supplies another. The constructor runs before JSON fills the fields, so a key the
 * document leaves out keeps its default, and a number the constructor does not set stays 0.
 * RemoteConfigWrapper reads the fields and gives them their meaning: some numbers become flags,
 * some texts are split at commas, and a text such as "outfile:bonus_levels" stands for an asset. A
 * default therefore has to be in the form that its property there can parse.
 */
namespace OrvaneKit;

/// <summary>
/// The game's remote configuration record. Members are named exactly as their remote keys so the
/// kit's JSON document maps onto them; the constructor holds the built-in defaults.
/// </summary>
public sealed class OrvaneGameConfig
{
    /// <summary>Number of remote keys the record carries.</summary>
    public const int KeyCount = 146;

    // Level composition
    public string levels_config_path;
    public int chunks_per_level;
    public string ignored_patterns;
    public string tutorial_levels_mask;
    /// <summary>
    /// Despite its name this is no flag: the wrapper hands the number on as it is, and the default
    /// is 4.
    /// </summary>
    public int allow_hostage_chunk_every_level;
    public int levels_on_stage;
    /// <summary>
    /// Read as a flag that is on for any value but 0, so 2 or -1 also turns it on. Other flags in
    /// this record are on only at exactly 1; the property in RemoteConfigWrapper decides which.
    /// </summary>
    public int boss_levels_enabled;
    public string hard_levels_in_stage;
    public string health_level_by_level;
    public string bonus_levels;
    public string bonus_levels_rotation;
    public int bonus_levels_enabled;
    public string overridden_levels;
    /// <summary>
    /// On only at exactly 1; 0, 2 or a negative number leaves it off. The constructor does not set
    /// it, so it starts off.
    /// </summary>
    public int disable_random_cottages;
    public int hide_hostage;

    // Worlds and enemy skins
    public string world_default;
    /// <summary>
    /// Split at the commas after the spaces are taken out, so "cuba, winter" gives "cuba" and
    /// "winter". An empty text gives null, not an empty array, and the reader has to allow for it.
    /// </summary>
    public string world_sequence;
    public int first_world_switch;
    public int world_switch_period;
    public string world_switch_period_override;
    public string force_world;
    public int force_simple_bond;
    public string world_terrorist_skin;
    public string level_terrorist_skin;
    public string default_terrorist_skin;
    public string world_heroic_skin;
    public string default_heroic_skin;

    // Difficulty
    public int adaptive_difficulty_start_level;
    /// <summary>
    /// Reaches the game as DifficultyMin, and the next field as DifficultyMax; look for those names
    /// when tracing where the two limits are used.
    /// </summary>
    public float movement_speed_min;
    public float movement_speed_max;
    public float movement_speed_default;
    public float easy_mode_threshold;
    public float hard_mode_threshold;
    public int use_default_difficulty_system;
    public string victory_step_sequence;
    public string lose_step_sequence;
    /// <summary>
    /// Used in place of lose_step_sequence when GetDifficultyStep is told of a shield. Entries are
    /// written as positive numbers, since that method puts the minus sign on a loss.
    /// </summary>
    public string shield_lose_step_sequence;
    public string predefined_levels_loserates;
    public string random_levels_loserates;
    public float difficulty_step_win_multiplier;
    public float difficulty_step_lose_multiplier;
    public float difficulty_max_deceleration_coefficient;
    public float max_helicopter_speed;
    public int change_difficulty_by_deceleration_on;
    public int shields_change_difficulty;

    // Rewards, win screen and skins
    public int enemies_to_money_multiplier;
    public int armored_to_money_multiplier;
    public int boss_to_money_multiplier;
    public int hostages_to_money_multiplier;
    public string winscreen_sequence;
    public int winscreen_sequence_start;
    public int clothes_customize_start_level;
    public int gunshop_start_level;
    public int money_x3_start_level;
    public int chests_start_level;
    public int disabled_x3;
    public string winscreen_chests_rewards;
    public string winscreen_boss_blue_chests_rewards;
    public string winscreen_boss_golden_chests_rewards;
    public int level_ball_unlock_steps_1;
    public int level_ball_unlock_steps_2;
    public int level_ball_unlock_steps_3;
    public int winscreen_helicopter_frequency;
    public int winscreen_helicopter_steps;
    public int winscreen_helicopter_start_after;
    public int free_customization;
    public int free_helicopter_skin;
    public string character_skin_order;
    /// <summary>
    /// This list and the two after it become integers all or nothing: one entry that is not an
    /// integer makes the whole property null. character_skin_order above is handed on as plain
    /// text.
    /// </summary>
    public string heads_customize_order;
    public string bodies_customize_order;
    public string legs_customize_order;
    public string helicopter_skins_order;
    public int skin_default_head;
    public int skin_default_body;
    public int skin_default_legs;

    // Boosters and try gun
    public int shield_start_level;
    public int weaponbooster_start_level;
    public string booster_sequence;
    public int booster_sequence_start_level;
    public string booster_weapon_to_level_mapping;
    public int shield_booster_maxcount;
    public int try_gun_min_level;
    public int try_gun_period;
    public string try_gun_sequence;
    public int free_try_gun;
    public float delay_continue_boosters;

    // Flow, screens, ads and effects
    public int rate_us_after_level;
    public float second_until_show_close_button_rate_game_android;
    public int interstitial_after_rate_us;
    public int interstitial_before_winscreen;
    public int unlock_level_missions;
    public int unlock_level_garage;
    /// <summary>
    /// Reaches the game under another name, UnlockLevelOutfits.
    /// </summary>
    public int unlock_level_characters;
    public int unlock_level_guns;
    public int gameovers_before_skip_button;
    public int restart_works_as_revive;
    public float delay_continue;
    public int free_bonus_level;
    public int show_zuv_promo;
    public int killcam_pause_active;
    public int killcam_pause_seconds;
    public int killcam_min_chunks;
    public int shots_haptic_enabled;
    public int explosions_haptic_enabled;
    public int blood_default_settings;
    public int hide_banners_on_low_config;

    // Store and offers
    public string purchases_money_small_id;
    public string purchases_money_big_id;
    public string purchases_money_huge_id;
    public int purchases_money_small_amount;
    public int purchases_money_big_amount;
    public int purchases_money_huge_amount;
    public int purchases_gun_offer_from_level;
    public int purchases_discount;
    public int starter_pack_time_seconds;
    public int starter_pack_restore_gun_id;
    public string starter_pack_inapp_id;
    public int gun_offer_time_seconds;
    public int shields_payed_count;
    public string shields_payed_purchase_id;
    public int gears_offer_count;
    public string gears_offer_purchase_id;
    public int gears_offer_duration_seconds;
    public int gears_offer_interval_seconds;
    public string weapon_cost_config;
    public string guns_order_soft;
    public string guns_order_gears_and_soft;
    public int guns_order_buy_count_before_gears;
    /// <summary>
    /// The spelling is part of the remote key. Correcting it here would cut the field off from its
    /// key, and the exclusions would stay at the default.
    /// </summary>
    public string excluded_wepons;

    // Timed event
    public string event_data_config;
    public int event_min_level;
    public int energy_limit;
    public int event_start_energy;
    public int event_level_energy_cost;
    public int event_free_energy_count;
    public int event_payed_energy_count;
    public string event_energy_pack_id;
    public string event_wave_rewards_config;
    public string event_wave_money_rewards;
    public string event_wave_gears_rewards;
    public int shift_event_rewards;
    public int event_shields_active;
    public float event_seconds_before_close_button;
    public string event_levels_config;
    public string event_gears_levels;
    public int event_level_gears_reward;

    /// <summary>The levels table the game ships with and plays when the one named cannot be read.</summary>
    public const string ShippedLevelsConfig = "VandrelLevelsConfig2";

    /// <summary>
    /// Sets each string, so none is null in a new record, though a JSON null can still put one
    /// there. Numbers that start at 0, such as hide_hostage, free_try_gun and event_shields_active,
    /// are left out and keep the zero of the language.
    /// </summary>
    public OrvaneGameConfig()
    {
        // Level composition
        levels_config_path = ShippedLevelsConfig;
        chunks_per_level = 3;
        ignored_patterns = "";
        tutorial_levels_mask = "";
        allow_hostage_chunk_every_level = 4;
        levels_on_stage = 10;
        boss_levels_enabled = 1;
        hard_levels_in_stage = "200,2,300,3";
        health_level_by_level = "2000000,3000000";
        // Not the levels themselves: GetConfigWithOtherFile loads the text of Configs/bonus_levels
        // when BonusLevels is read. A remote value may use the same form or carry the text
        // directly.
        bonus_levels = "outfile:bonus_levels";
        bonus_levels_rotation = "";
        bonus_levels_enabled = 1;
        overridden_levels = "outfile:overridden_levels";

        // Worlds and enemy skins
        world_default = "default";
        world_sequence = "cuba,winter,default";
        first_world_switch = 21;
        world_switch_period = 20;
        world_switch_period_override = "cottages,10";
        force_world = "";
        world_terrorist_skin = "";
        level_terrorist_skin = "";
        default_terrorist_skin = "";
        world_heroic_skin = "";
        default_heroic_skin = "";

        // Difficulty
        adaptive_difficulty_start_level = 2;
        // The five speeds from here on belong together: the default 40 lies midway between 30 and
        // 50, and the thresholds 35 and 45 lie 5 on either side of it. The wrapper passes each on
        // without comparing it with the others, so look at all five when changing one.
        movement_speed_min = 30.0f;
        movement_speed_max = 50.0f;
        movement_speed_default = 40.0f;
        easy_mode_threshold = 35.0f;
        hard_mode_threshold = 45.0f;
        victory_step_sequence = "5,2,1";
        lose_step_sequence = "5,2,1";
        shield_lose_step_sequence = "4,2";
        predefined_levels_loserates = "outfile:predefined_levels_loserates";
        random_levels_loserates = "outfile:random_levels_loserates";
        difficulty_step_win_multiplier = 4.0f;
        difficulty_step_lose_multiplier = 8.0f;
        difficulty_max_deceleration_coefficient = 0.6666667f;
        max_helicopter_speed = 45.0f;

        // Rewards, win screen and skins
        enemies_to_money_multiplier = 5;
        armored_to_money_multiplier = 10;
        boss_to_money_multiplier = 15;
        hostages_to_money_multiplier = 10;
        winscreen_sequence = "x3,x3,chests,x3,x3,x3,x3";
        winscreen_sequence_start = 3;
        clothes_customize_start_level = 1;
        gunshop_start_level = 3;
        money_x3_start_level = 3;
        chests_start_level = 5;
        // The three chest settings start from the same asset, so ordinary, blue and golden chests
        // share one table until a remote value parts them. The asset's name has "chest" where the
        // keys have "chests".
        winscreen_chests_rewards = "outfile:winscreen_chest_rewards";
        winscreen_boss_blue_chests_rewards = "outfile:winscreen_chest_rewards";
        winscreen_boss_golden_chests_rewards = "outfile:winscreen_chest_rewards";
        level_ball_unlock_steps_1 = 4;
        level_ball_unlock_steps_2 = 7;
        level_ball_unlock_steps_3 = 7;
        winscreen_helicopter_frequency = 5;
        winscreen_helicopter_steps = 5;
        winscreen_helicopter_start_after = 3;
        // The same order of ids stands in this list and the three after it, but nothing ties them
        // together, so an id added to one has to be added by hand to the others that should have
        // it.
        character_skin_order = "11,9,4,12,7,5,10,8,6,23,35,36,24,33,37,22,34,38,43,47,63,44,45,64,42,46,65,61,74,84,62,72,85,60,73,86,58,41,54,59,39,55,57,40,56,76,80,81,77,78,82,75,79,83,26,53,66,15,51,67,25,52,68,31,29,16,32,27,17,30,28,18";
        heads_customize_order = "11,9,4,12,7,5,10,8,6,23,35,36,24,33,37,22,34,38,43,47,63,44,45,64,42,46,65,61,74,84,62,72,85,60,73,86,58,41,54,59,39,55,57,40,56,76,80,81,77,78,82,75,79,83,26,53,66,15,51,67,25,52,68,31,29,16,32,27,17,30,28,18";
        bodies_customize_order = "11,9,4,12,7,5,10,8,6,23,35,36,24,33,37,22,34,38,43,47,63,44,45,64,42,46,65,61,74,84,62,72,85,60,73,86,58,41,54,59,39,55,57,40,56,76,80,81,77,78,82,75,79,83,26,53,66,15,51,67,25,52,68,31,29,16,32,27,17,30,28,18";
        legs_customize_order = "11,9,4,12,7,5,10,8,6,23,35,36,24,33,37,22,34,38,43,47,63,44,45,64,42,46,65,61,74,84,62,72,85,60,73,86,58,41,54,59,39,55,57,40,56,76,80,81,77,78,82,75,79,83,26,53,66,15,51,67,25,52,68,31,29,16,32,27,17,30,28,18";
        helicopter_skins_order = "1,2,3,4,5,6,15,12,13,7,10,14,9,8,11";
        skin_default_head = 1;
        skin_default_body = 2;
        skin_default_legs = 3;

        // Boosters and try gun
        shield_start_level = 6;
        weaponbooster_start_level = 2;
        // The trailing commas leave empty entries after "shield". BoosterSequence returns the text
        // untouched, so their number reaches the reader, and trimming them would change the length
        // of the sequence.
        booster_sequence = "shield,,,,,,,";
        booster_sequence_start_level = 6;
        // JSON held in a string, so its quotes are escaped. Id 11 occurs at levels 2 and 16, so
        // the entries form a list and cannot be keyed by id alone.
        booster_weapon_to_level_mapping = "{\"mappings\":[{\"id\":11, \"level\": 2}, {\"id\": 8, \"level\": 9}, {\"id\": 11, \"level\": 16}]}";
        shield_booster_maxcount = 3;
        try_gun_min_level = 17;
        try_gun_period = 10;
        try_gun_sequence = "automate:26,shotgun:26";
        delay_continue_boosters = 3.0f;

        // Flow, screens, ads and effects
        rate_us_after_level = 2;
        second_until_show_close_button_rate_game_android = 2.0f;
        unlock_level_missions = 1000000;
        unlock_level_garage = 1000000;
        unlock_level_characters = 1000000;
        unlock_level_guns = 1000000;
        gameovers_before_skip_button = 2;
        restart_works_as_revive = 1;
        delay_continue = 2.0f;
        show_zuv_promo = 1;
        killcam_pause_active = 1;
        killcam_pause_seconds = 5;
        killcam_min_chunks = 3;
        shots_haptic_enabled = 1;
        explosions_haptic_enabled = 1;
        blood_default_settings = 1;

        // Store and offers
        purchases_money_small_id = "in.app.money.opt1.usd3";
        purchases_money_big_id = "in.app.money.opt2.usd10";
        purchases_money_huge_id = "in.app.money.opt2.usd10";
        purchases_money_small_amount = 400;
        purchases_money_big_amount = 4000;
        purchases_money_huge_amount = 10000;
        purchases_gun_offer_from_level = 1;
        purchases_discount = 80;
        // 8 hours. The offer times below are in seconds too: 900 is 15 minutes, 14400 is 4 hours
        // and 172800 is 2 days.
        starter_pack_time_seconds = 28800;
        starter_pack_restore_gun_id = 11;
        starter_pack_inapp_id = "in.app.starter.usd1";
        gun_offer_time_seconds = 900;
        shields_payed_count = 30;
        shields_payed_purchase_id = "in.app.shields.opt1.usd3";
        gears_offer_count = 250;
        gears_offer_purchase_id = "in.app.gears.opt1.usd5";
        gears_offer_duration_seconds = 14400;
        gears_offer_interval_seconds = 172800;
        weapon_cost_config = "outfile:weapons_cost_sale_1813";
        guns_order_soft = "2,3,19,4,7,10,5,20,8,49,11,28,42,6,21,9,38,48,12,22,51,14,13,40,29,43,17,39,27,47,15,101,30,44,23,50,102,24,45,31,120,109,110,115,111,106,114,128,118,126,130,124,132,134,136";
        guns_order_gears_and_soft = "72,97,57,73,75,60,56,70,76,69,55,61,74,99,77,53,64,87,62,86,79,78,54,88,63,65,81,91,58,80,89,66,41,82,83,67,26,98,25,52,59,46,90,85,84,16,103,68,121,108,113,116,112,107,117,129,119,127,131,125,133,135,137";
        guns_order_buy_count_before_gears = 5;
        // An empty text makes ExcludedWeaponIds null, without a log entry, rather than an empty
        // array.
        excluded_wepons = "";

        // Timed event
        event_data_config = "outfile:event_data_config";
        event_min_level = 21;
        energy_limit = 50;
        event_start_energy = 18;
        // Against this cost the starting 18 covers three levels with 3 left over, the free 10
        // covers two and the paid 300 covers sixty.
        event_level_energy_cost = 5;
        event_free_energy_count = 10;
        event_payed_energy_count = 300;
        event_energy_pack_id = "in.app.event.energy.usd3";
        event_wave_rewards_config = "outfile:event_wave_rewards_config";
        event_wave_money_rewards = "1500,2000,2500";
        event_wave_gears_rewards = "35,65,100";
        event_seconds_before_close_button = 3.0f;
        event_levels_config = "outfile:event_levels_config";
        // Levels 1 to 29 without 10 and 20. EventGearsLevels turns the text into integers, and one
        // bad entry would empty the whole list.
        event_gears_levels = "1,2,3,4,5,6,7,8,9,11,12,13,14,15,16,17,18,19,21,22,23,24,25,26,27,28,29";
        event_level_gears_reward = 1;
    }
}
