namespace CafeClues.Server.Hosting;

/// <summary>A file of a content folder and the entry name it is published as.</summary>
public sealed record ContentFile(string Name, string Path);
