namespace PackBuilder.Templates;

/// <summary>
/// Names of everything a template may refer to, gathered from the content tree without
/// building the other packs: sprites (pack "textures"), audio clips (pack "sounds"), text IDs
/// (the Language table) and item names (the Items table).
/// </summary>
public sealed record ContentCatalog(
    IReadOnlySet<string> Sprites,
    IReadOnlySet<string> Clips,
    IReadOnlySet<string> TextIds,
    IReadOnlySet<string> Items)
{
    /// <summary>A stable text of all names; part of the prefabs pack's inputs when a validator checks against them.</summary>
    public string Fingerprint()
    {
        var sb = new System.Text.StringBuilder();
        Append(sb, "sprites", Sprites);
        Append(sb, "clips", Clips);
        Append(sb, "texts", TextIds);
        Append(sb, "items", Items);
        return sb.ToString();
    }

    private static void Append(System.Text.StringBuilder sb, string label, IReadOnlySet<string> names)
    {
        sb.Append(label).Append('\n');
        foreach (var n in names.OrderBy(n => n, StringComparer.Ordinal)) sb.Append(n).Append('\n');
    }
}
