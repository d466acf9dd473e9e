namespace Lumwick.Orvu.CocosApplets;

/// <summary>The content of an applet's "manifest.dat": which archives are installed.</summary>
public sealed class CocosAppletManifest
{
    /// <summary>The number by which the server knows the applet; after a store delivery, the applet's id.</summary>
    public string? id;

    /// <summary>Above 0 when the applet is installed.</summary>
    public int appletVersion;

    public string? mainFileHash;
    public List<LangFileHash>? langFileHashes;

    public bool HasLang(string? lang) => Find(lang) is not null;

    public string? GetLangFileHash(string? lang) => Find(lang)?.hash;

    public void SetLangFileHash(string? lang, string? hash)
    {
        if (Find(lang) is { } entry)
            entry.hash = hash;
        else
            (langFileHashes ??= []).Add(new() { lang = lang, hash = hash });
    }

    internal void CopyFrom(CocosAppletManifest other)
    {
        (id, appletVersion) = (other.id, other.appletVersion);
        (mainFileHash, langFileHashes) = (other.mainFileHash, other.langFileHashes);
    }

    private LangFileHash? Find(string? lang) => langFileHashes?.Find(entry => entry?.lang == lang);

    /// <summary>The MD5 of one installed language archive.</summary>
    public sealed class LangFileHash
    {
        public string? lang;
        public string? hash;
    }
}
