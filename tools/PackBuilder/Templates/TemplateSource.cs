namespace PackBuilder.Templates;

/// <summary>One template file: its asset name (file name without extension), path under the content folder and text.</summary>
public sealed record TemplateSource(string Name, string RelativePath, string Text);
