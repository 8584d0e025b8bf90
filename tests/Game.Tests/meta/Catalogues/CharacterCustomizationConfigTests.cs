/*
 * Checks how the character catalogue resolves a skin part from an id, from a part type with a set
 * name, or at random, and what each path writes to the saved state in Var. A test parses the JSON
 * into a fresh config, makes its lookup, then compares the part with the owned list and the
 * selected ids. A lookup by id that falls back to a default selects and owns that part, while a
 * lookup by set name leaves Var untouched. Defaults are read through the static Links, so a test
 * that needs other ones must replace Links before its lookup.
 */
using Engine;
using Engine.Rendering;
using Game.Configs;
using static Game.Configs.CharacterCustomizationConfig;

namespace Game.Tests.Meta.Catalogues;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with one another, which these need because
/// Var and Links are static and shared.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class CharacterCustomizationConfigTests : CatalogueFixture
{
    // Parts 1 to 3 are the default set; 10 to 12 the "Navy" set; 13 is a second head in "Navy", 7 a second body.
    private const string Catalogue = """
        {
          "_skinInfos": [
            { "_id": 10, "_name": "navy_head", "_type": "Head", "_material": { "_path": "Assets/Resources/Materials/Navy.mat" } },
            { "_id": 1, "_name": "plain_head", "_type": "Head", "_material": { "_path": "Assets/Resources/Materials/Plain.mat" } },
            { "_id": 2, "_name": "plain_body", "_type": "Body", "_material": { "_path": "Assets/Resources/Materials/Plain.mat" } },
            { "_id": 11, "_name": "navy_body", "_type": "Body", "_material": { "_path": "Assets/Resources/Materials/Navy.mat" } },
            { "_id": 3, "_name": "plain_legs", "_type": "Legs", "_material": { "_path": "Assets/Resources/Materials/Plain.mat" } },
            { "_id": 12, "_name": "navy_legs", "_type": "Legs", "_material": { "_path": "Assets/Resources/Materials/Navy.mat" } },
            { "_id": 13, "_name": "navy_cap", "_type": "Head", "_material": { "_path": "Assets/Resources/Materials/Navy.mat" } },
            { "_id": 7, "_name": "spare_body", "_type": "Body", "_material": { "_path": "Assets/Resources/Materials/Navy.mat" } }
          ]
        }
        """;

    private sealed class Defaults(int head, int body, int legs) : ICatalogueLinks
    {
        public int SkinDefaultHead { get; set; } = head;
        public int SkinDefaultBody { get; set; } = body;
        public int SkinDefaultLegs { get; set; } = legs;
    }

    /// <summary>
    /// Reads the saved selection of one part type. The last arm answers for Legs and for undefined
    /// values too, so callers must pass one of the three real types.
    /// </summary>
    private static int SelectedId(SkinType type) => type switch
    {
        SkinType.Head => Var.CharacterHeadSkinInfoId,
        SkinType.Body => Var.CharacterBodySkinInfoId,
        _ => Var.CharacterLegsSkinInfoId,
    };

    [Theory]
    [InlineData(SkinType.Head, "plain_head")]
    [InlineData(SkinType.Body, "plain_body")]
    [InlineData(SkinType.Legs, "plain_legs")]
    public void An_unknown_id_of_a_part_type_selects_and_owns_the_remote_default(SkinType type, string expected)
    {
        var config = Parse<CharacterCustomizationConfig>(Catalogue);

        Assert.Equal(expected, config.GetSkinInfo(-1, type)!.Name);
        Assert.Equal(expected, config.GetSkinInfo(99, type)!.Name);

        // Three fallback lookups have run by the time the owned list is read, yet it holds one id:
        // owning the default again adds no duplicate.
        Assert.Equal(new[] { config.GetSkinInfo(-1, type)!.Id }, Var.GetOwnedCharacters());
        Assert.Equal(config.GetSkinInfo(-1, type)!.Id, SelectedId(type));
    }

    [Fact]
    public void The_remote_default_is_read_on_every_lookup()
    {
        var config = Parse<CharacterCustomizationConfig>(Catalogue);
        var defaults = new Defaults(1, 2, 3);
        CharacterCustomizationConfig.Links = defaults;

        Assert.Equal(2, config.GetSkinInfo(-1, SkinType.Body)!.Id);
        defaults.SkinDefaultBody = 11;
        Assert.Equal(11, config.GetSkinInfo(-1, SkinType.Body)!.Id);

        Assert.Equal(11, Var.CharacterBodySkinInfoId);
        // Selecting replaces, owning accumulates: body 2 was the default first and 11 after it, so
        // both stay owned in that order while the selection is 11.
        Assert.Equal(new[] { 2, 11 }, Var.GetOwnedCharacters());
    }

    [Fact]
    public void A_lookup_without_fallback_gives_null_and_changes_nothing()
    {
        var config = Parse<CharacterCustomizationConfig>(Catalogue);

        Assert.Null(config.GetSkinInfo(-1));
        Assert.Null(config.GetSkinInfo(404));

        Assert.Null(Var.GetOwnedCharacters());
        Assert.Equal(-1, Var.CharacterHeadSkinInfoId);
    }

    [Fact]
    public void A_known_id_is_found_whatever_part_type_is_asked_for()
    {
        var config = Parse<CharacterCustomizationConfig>(Catalogue);

        // Part 10 is a Head, yet asking for it as Legs returns it: the search goes by id alone,
        // and the type matters only for choosing a default.
        Assert.Equal("navy_head", config.GetSkinInfo(10, SkinType.Legs)!.Name);
        Assert.Null(Var.GetOwnedCharacters());
        Assert.Equal(-1, Var.CharacterLegsSkinInfoId);
    }

    [Fact]
    public void A_missing_default_gives_null()
    {
        var config = Parse<CharacterCustomizationConfig>(Catalogue);
        // None of 50 to 52 has a record, so the fallback finds nothing to return and must not add
        // an id to the owned list.
        CharacterCustomizationConfig.Links = new Defaults(50, 51, 52);

        Assert.Null(config.GetSkinInfo(-1, SkinType.Head));
        Assert.Null(config.GetSkinInfo(SkinType.Head, "Nothing"));
        Assert.Null(Var.GetOwnedCharacters());
    }

    /// <summary>
    /// The set name is the material's file name without extension, compared case-sensitively, so
    /// "navy" falls back to the default. Catalogue order decides between several matches: for a
    /// "Navy" body, 11 wins over 7, which stands later despite its lower id.
    /// </summary>
    [Theory]
    [InlineData(SkinType.Head, "Navy", "navy_head")]
    [InlineData(SkinType.Body, "Navy", "navy_body")]
    [InlineData(SkinType.Legs, "Plain", "plain_legs")]
    [InlineData(SkinType.Legs, "Desert", "plain_legs")]
    [InlineData(SkinType.Head, "navy", "plain_head")]
    [InlineData(SkinType.Body, "", "plain_body")]
    public void A_set_part_is_the_first_of_its_type_in_the_set_else_the_default_part(SkinType type, string set, string expected)
    {
        var config = Parse<CharacterCustomizationConfig>(Catalogue);

        Assert.Equal(expected, config.GetSkinInfo(type, set)!.Name);

        Assert.Null(Var.GetOwnedCharacters());
        Assert.Equal(-1, SelectedId(type));
    }

    [Fact]
    public void The_set_names_are_listed_once_each_in_order_of_first_use()
    {
        var config = Parse<CharacterCustomizationConfig>(Catalogue);

        // Part 10 stands first in the JSON, so "Navy" leads although the "Plain" parts have the
        // lower ids.
        Assert.Equal(new[] { "Navy", "Plain" }, config.GetSkinSetsNames());
    }

    [Fact]
    public void A_random_part_is_drawn_among_the_parts_of_its_type_only()
    {
        var config = Parse<CharacterCustomizationConfig>(Catalogue);

        // If the pick is uniform, 200 draws miss one of the three heads with a chance of about 3 *
        // (2/3)^200, which is practically zero.
        var drawn = Enumerable.Range(0, 200).Select(_ => config.GetRandomSkinInfo(SkinType.Head)!.Id).ToHashSet();

        Assert.Equal(new HashSet<int> { 1, 10, 13 }, drawn);
    }

    [Fact]
    public void A_random_part_of_a_type_without_parts_is_null()
    {
        var config = Parse<CharacterCustomizationConfig>("""{ "_skinInfos": [ { "_id": 1, "_type": "Head" } ] }""");

        Assert.Null(config.GetRandomSkinInfo(SkinType.Legs));
    }

    [Theory]
    [InlineData(SkinType.Head)]
    [InlineData(SkinType.Body)]
    [InlineData(SkinType.Legs)]
    public void Selecting_a_part_replaces_the_selection_of_its_type_only(SkinType type)
    {
        var config = Parse<CharacterCustomizationConfig>(Catalogue);
        var part = config.SkinInfos.First(s => s.Type == type);
        // For Head this pairs part 10 with body 7. No body was selected, so the saved body id is
        // still -1 and matches no part.
        var other = config.SkinInfos.Last(s => s.Type != type);

        part.Select();

        Assert.True(part.IsSelected());
        Assert.False(other.IsSelected());
        Assert.Equal(part.Id, SelectedId(type));
    }

    [Fact]
    public void A_part_type_outside_head_body_and_legs_is_refused()
    {
        // Parsing accepts a number the enum does not define, so the refusal comes later, when a
        // method has to map the type to its saved id or default.
        var part = Parse<SkinInfo>("""{ "_id": 4, "_type": 7 }""");

        Assert.Equal("Unknown character skin type: 7", Assert.Throws<ArgumentException>(() => GetDefaultSkinId((SkinType)7)).Message);
        Assert.Equal("Unknown character skin type: 7", Assert.Throws<ArgumentException>(part.Select).Message);
        Assert.Equal("Unknown character skin type: 7", Assert.Throws<ArgumentException>(() => part.IsSelected()).Message);
    }

    [Fact]
    public void Clear_unloads_the_materials_so_the_next_use_reads_them_again()
    {
        WriteResource("Materials/Navy.json", """{ "color": [0, 0, 1, 1] }""");
        var part = Parse<SkinInfo>("""{ "_material": { "_path": "Assets/Resources/Materials/Navy.mat" } }""");

        var first = part.Material!;
        WriteResource("Materials/Navy.json", """{ "color": [1, 0, 0, 1] }""");
        // The file already says red, but the blue material loaded earlier is served until Clear
        // drops it.
        Assert.Same(first, part.Material);

        part.Clear();

        Assert.Equal(new[] { 1f, 0f, 0f, 1f }, part.Material!.Color);
        Assert.Null(part.UIMaskedMaterial);
    }
}
