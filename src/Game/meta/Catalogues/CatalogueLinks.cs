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

/// <summary>The live remote configuration; tests put their own values in its place.</summary>
internal sealed class BuiltInCatalogueLinks : ICatalogueLinks
{
    public int SkinDefaultHead => RemoteConfigWrapper.SkinDefaultHead;

    public int SkinDefaultBody => RemoteConfigWrapper.SkinDefaultBody;

    public int SkinDefaultLegs => RemoteConfigWrapper.SkinDefaultLegs;
}
