using CafeClues.Engine;
using CafeClues.Game.Board;
using CafeClues.Game.Board.Catalogue;
using CafeClues.Game.Core;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Board;

/// <summary>
/// A headless board on the shared rig: a backend object holding a test configuration and a server time, and a
/// board scene built from a catalogue (a small fixture unless told otherwise).
/// </summary>
internal sealed class BoardRig : HeadlessRig
{
    /// <summary>
    /// Chains for board rules: "bag" (a generator at level 5), "optic", "crate" (the box), "tent",
    /// "christmashouse", resources and fuel.
    /// </summary>
    public const string Fixture = """
        board
          onMergeRandomChance 0
        chain bag
          item bag_1
          item bag_2
          item bag_3
          item bag_4
          item bag_5
            energy
            maxEnergy 3
            rechargeTimer 2
            container optic_1
            desc bag_desc
            descNoEnergy generator_resting
        chain optic
          item optic_1
          item optic_2
          item optic_3
          item optic_4
          item optic_5
        chain crate
          item crate_1
            disableDrag
            containerLocked
            container optic_1
        chain tent
          item tent_1
        chain christmashouse
          item christmashouse_1
        chain energy
          item energy_1
            script add:energy
          item energy_2
            script add:energy
        chain gem
          item gem_1
            script add:gem
          item gem_2
            script add:gem
        chain unlimenergy
          item unlimenergy_1
            script add:unlimenergy
          item unlimenergy_2
            script add:unlimenergy
          item unlimenergy_3
            script add:unlimenergy
          item unlimenergy_4
            script add:unlimenergy
        chain coin
          item coin_1
            script add:coin
        chain oven
          item oven_1
            energy
            maxEnergy 2
            specialEnergy energy_1 fuel_2
            container optic_1
        chain fuel
          item fuel_1
          item fuel_2
        chain card
          item card
            tileName card
            script add:card
        """;

    /// <param name="settingsFile">Keep the settings in a file, as the desktop game does (to read what a restart finds).</param>
    public BoardRig(string? catalogueText = null, bool tutorialDone = true, Dictionary<string, string>? config = null,
        int width = 540, int height = 960, int? seed = null, bool settingsFile = false)
        : base(width, height, tutorialDone, settingsFile: settingsFile, seed: seed)
    {
        backend = CreateBackend(config ?? new Dictionary<string, string>());
        catalogue = CatalogueFile.Parse(catalogueText ?? Fixture, "fixture.chains");
    }

    public Backend backend { get; }

    public CatalogueDefinition catalogue { get; }

    public GameField? board { get; private set; }

    /// <summary>
    /// Builds the board scene and runs its first frames (start, load, first layout). Unless the store says
    /// otherwise or <paramref name="newPlayer"/> is set, the player has finished the board tutorial.
    /// </summary>
    public GameField Build(string boardPrefix = "", string boardConfig = "", bool newPlayer = false, Action<GameField>? beforeStart = null)
    {
        if (!newPlayer && !Backend.HasKey(StoreKeys.Tutorial))
        {
            Backend.SetInt(StoreKeys.Tutorial, TutorialStep.Complete);
        }
        board = BuildBoard(catalogue, boardPrefix, boardConfig);
        beforeStart?.Invoke(board);
        host.Step(3);
        return board;
    }

    /// <summary>A started board with every cell emptied, settled for a few frames.</summary>
    public GameField BuildEmpty()
    {
        var gf = Build();
        Clear();
        host.Step(5);
        return gf;
    }

    /// <summary>A board controller with its grid but without its start: look-ups and placements only.</summary>
    public GameField BuildIdle(string boardPrefix = "", string boardConfig = "")
    {
        board = BuildBoard(catalogue, boardPrefix, boardConfig);
        board.enabled = false;
        return board;
    }

    public FieldCell Cell(int i, int j) => board!.CellAt(i, j)!;

    public FieldCell Cell(int index) => board!.field[index];

    /// <summary>The item names of the board, row by row ("." for a free cell).</summary>
    public string Layout()
    {
        var sb = new System.Text.StringBuilder();
        for (var j = 0; j < GameField.fieldHeight; j++)
        {
            for (var i = 0; i < GameField.fieldWidth; i++)
            {
                sb.Append(i == 0 ? "" : " ").Append(Cell(i, j).item?.name ?? ".");
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Empties every cell at once.</summary>
    public void Clear()
    {
        foreach (var c in board!.field)
        {
            var t = c.item;
            if (t != null)
            {
                t.gameObject.SetParent(null);
                GameObject.Destroy(t.gameObject);
            }
        }
        host.Frame();
    }

    public Tile Put(string name, int i, int j, bool locked = false)
    {
        var t = board!.Spawn(board.FindTile(name)!, Cell(i, j), locked);
        return t;
    }
}
