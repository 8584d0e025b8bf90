namespace Game.Configs;

/// <summary>The remote values the catalogues read on every lookup.</summary>
internal interface ICatalogueLinks
{
    /// <summary>Remote "skin_default_head".</summary>
    int SkinDefaultHead { get; }

    /// <summary>Remote "skin_default_body".</summary>
    int SkinDefaultBody { get; }

    /// <summary>Remote "skin_default_legs".</summary>
    int SkinDefaultLegs { get; }
}

/// <summary>The remote values' built-in defaults, standing in until remote configuration is wired.</summary>
internal sealed class BuiltInCatalogueLinks : ICatalogueLinks
{
    public int SkinDefaultHead => 1;

    public int SkinDefaultBody => 2;

    public int SkinDefaultLegs => 3;
}
