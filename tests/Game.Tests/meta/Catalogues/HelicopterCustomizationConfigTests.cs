/*
 * Checks the helicopter catalogue: a lookup by id returns the first matching record, and an id
 * without a match falls back to the record named by _defaultSkinId, which is then saved in Var as
 * selected and owned. The last test follows a skin's model and materials through Clear.
 */
using Game.Configs;

namespace Game.Tests.Meta.Catalogues;

[Collection(HostCollection.Name)]
public sealed class HelicopterCustomizationConfigTests : CatalogueFixture
{
    private const string Catalogue = """
        {
          "_defaultSkinId": 1,
          "_skinInfos": [
            { "_id": 4, "_name": "tiger" },
            { "_id": 1, "_name": "plain",
              "_helicopterPrefab": { "_path": "Assets/Resources/Helicopters/TestHeli.prefab" },
              "_maskedMaterial": { "_path": "Assets/Resources/Materials/Body.mat" },
              "_maskedVintMaterial": { "_path": "Assets/Resources/Materials/Rotor.mat" } },
            { "_id": 4, "_name": "tiger_copy" }
          ]
        }
        """;

    [Fact]
    public void A_missing_id_gives_the_default_which_becomes_selected_and_owned()
    {
        var config = Parse<HelicopterCustomizationConfig>(Catalogue);

        // Record 1 is second in the list, so this result shows that the fallback goes by
        // _defaultSkinId and not by position.
        Assert.Equal("plain", config.GetSkinInfo(99)!.Name);

        Assert.Equal(1, Var.HelicopterSkinInfoId);
        Assert.Equal(new[] { 1 }, Var.GetOwnedHelicopters());
    }

    [Fact]
    public void A_known_id_is_the_first_record_with_it_and_changes_nothing()
    {
        var config = Parse<HelicopterCustomizationConfig>(Catalogue);

        Assert.Equal("tiger", config.GetSkinInfo(4)!.Name);

        Assert.Equal(-1, Var.HelicopterSkinInfoId);
        Assert.Null(Var.GetOwnedHelicopters());
    }

    [Fact]
    public void Without_the_default_record_a_missing_id_gives_null_and_changes_nothing()
    {
        // The default id 2 has no record here, so there is nothing to select or own and Var must
        // keep its starting values.
        var config = Parse<HelicopterCustomizationConfig>("""{ "_defaultSkinId": 2, "_skinInfos": [ { "_id": 1 } ] }""");

        Assert.Null(config.GetSkinInfo(-1));
        Assert.Equal(-1, Var.HelicopterSkinInfoId);
        Assert.Null(Var.GetOwnedHelicopters());
    }

    [Fact]
    public void Clear_drops_the_model_and_unloads_both_materials()
    {
        var builds = CountingTemplate("Helicopters/TestHeli");
        WriteResource("Materials/Body.json", """{ "color": [0, 1, 0, 1] }""");
        WriteResource("Materials/Rotor.json", """{ "color": [0, 0, 0, 1] }""");
        var skin = Parse<HelicopterCustomizationConfig>(Catalogue).GetSkinInfo(1)!;

        var model = skin.HelicopterPrefab;
        var body = skin.MaskedMaterial;
        var rotor = skin.MaskedVintMaterial;
        Assert.Same(model, skin.HelicopterPrefab);
        Assert.Same(body, skin.MaskedMaterial);

        skin.Clear();

        Assert.NotSame(model, skin.HelicopterPrefab);
        Assert.NotSame(body, skin.MaskedMaterial);
        Assert.NotSame(rotor, skin.MaskedVintMaterial);
        // One build belongs to the first read and one to the read after Clear. The repeated read
        // before Clear must add none, or the count would be 3.
        Assert.Equal(2, builds());
    }
}
