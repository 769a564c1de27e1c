using CafeClues.Engine;
using CafeClues.Game.Board.Catalogue;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Customers;

/// <summary>The shared rig with the shipped cast built as character objects and a stand-in board.</summary>
internal sealed class CustomerRig : HeadlessRig
{
    private static readonly Lazy<CatalogueDefinition> Catalogue = new(() => CatalogueFile.Load(Repo.Content));

    public CustomerRig(Action? beforeCast = null)
        : base(tutorialDone: false)
    {
        // the store keeps what tests write only once the tutorial counts as complete
        Backend.SetInt(StoreKeys.Tutorial, TutorialStep.Complete);
        beforeCast?.Invoke();
        var root = new GameObject("characters");
        characters = CastBuilder.Build(CastFile.Load(Repo.Content), root);
        var pictures = new Dictionary<string, string>();
        foreach (var item in Catalogue.Value.Items)
        {
            pictures[item.Name] = Path.ChangeExtension(item.Picture, null);
        }
        board = new DetachedCustomerBoard(characters, pictures);
        services.Set<ICustomerBoard>(board);
        host.Frame();
    }

    public readonly List<SpriteCharacter> characters;
    public readonly DetachedCustomerBoard board;

    public SpriteCharacter Character(string name) => characters.Find(c => c.name == name)!;
}
