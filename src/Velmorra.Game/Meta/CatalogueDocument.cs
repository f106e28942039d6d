namespace Velmorra.Game.Meta;

/// <summary>The catalogue file's top level: the mode records by name, then the acts.</summary>
internal sealed class CatalogueDocument
{
    public Dictionary<string, ModeSO>? modes { get; set; }

    public List<ActChapterSO>? acts { get; set; }
}
