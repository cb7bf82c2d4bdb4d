using PackBuilder.Content;

namespace PackBuilder.Packs;

/// <summary>Builds one pack: says what it is made from, and turns those inputs into assets.</summary>
public interface IPackStep
{
    string PackName { get; }

    /// <summary>Every file whose content decides the pack.</summary>
    IReadOnlyList<InputFile> Inputs { get; }

    /// <summary>Anything else the pack depends on (names from other packs it checks against, plug-in versions).</summary>
    string ExtraKey { get; }

    /// <summary>Checks the inputs and makes the assets. Errors go to the context's problems; the pack is then not written.</summary>
    IReadOnlyList<PackAsset> Prepare(PackContext context);
}
