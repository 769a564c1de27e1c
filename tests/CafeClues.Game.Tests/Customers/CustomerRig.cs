using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game.Board.Catalogue;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;
using CafeClues.Game.Tests.Board.Catalogue;

namespace CafeClues.Game.Tests.Customers;

/// <summary>A headless runtime with the shipped cast built as character objects and a stand-in board.</summary>
internal sealed class CustomerRig : IDisposable
{
    private static readonly Lazy<CatalogueDefinition> Catalogue = new(() => CatalogueFile.Load(ContentFolder.Path));

    public CustomerRig(Action? beforeCast = null)
    {
        host = new HeadlessHost();
        CafeClues.Engine.Rendering.Resources.contentRoot = ContentFolder.Path;
        // the store keeps what tests write only once the tutorial counts as complete
        Backend.SetInt("Tutorial", -1);
        beforeCast?.Invoke();
        var root = new GameObject("characters");
        characters = CastBuilder.Build(CastFile.Load(ContentFolder.Path), root);
        var pictures = new Dictionary<string, string>();
        foreach (var item in Catalogue.Value.Items)
        {
            pictures[item.Name] = Path.ChangeExtension(item.Picture, null);
        }
        board = new DetachedCustomerBoard(characters, pictures);
        CustomerHost.board = board;
        host.Frame();
    }

    public readonly HeadlessHost host;
    public readonly List<SpriteCharacter> characters;
    public readonly DetachedCustomerBoard board;

    public SpriteCharacter Character(string name) => characters.Find(c => c.name == name)!;

    public void Dispose() => host.Dispose();
}
