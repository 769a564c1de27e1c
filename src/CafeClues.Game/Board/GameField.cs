using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Board;

/// <summary>
/// The board controller: the catalogue, the 7 × 9 grid and its items, the drag and merge rules, the board loop
/// and the top bar. One live instance at a time; an event board's scene brings its own with its prefixes.
/// </summary>
public sealed partial class GameField : Component
{
    public const int fieldWidth = 7;
    public const int fieldHeight = 9;
    public const string LockSuffix = "lock";

    /// <summary>The live board controller, or null when no board scene is up.</summary>
    public static GameField? instance => RunServices.SingleOf<GameField>();

    /// <summary>The merge chains in authored order.</summary>
    public MergeSequence[] sequence = [];

    /// <summary>The 63 cells in index order (row 0 first).</summary>
    public readonly List<FieldCell> field = new(fieldWidth * fieldHeight);

    public GameObject? fieldCell1;
    public GameObject? fieldCell2;

    /// <summary>The container the cells are created in.</summary>
    public GameObject? fieldTransform;

    /// <summary>Prefix of this board's player-store keys; empty on the main board.</summary>
    public string boardPrefix = "";

    /// <summary>The scene guides a new player through the first steps; without that guide they count as done.</summary>
    public bool hasTutorial;

    /// <summary>Prefix of this board's configuration keys; empty on the main board.</summary>
    public string boardConfig = "";

    public bool determinatedDrop;
    public string boardDroplist = "";
    public string[]? boardCustomers;

    /// <summary>The board's locations; only their count matters to the board.</summary>
    public GameObject[] locations = [];

    /// <summary>Pictures copied onto items: the bag of a locked item, the charge badge, the special-charge
    /// counter and the recharge clock (with its fill child "icon1").</summary>
    public GameObject? locked;
    public GameObject? energyIcon;
    public GameObject? specialEnergyIcon;
    public GameObject? timerIcon;

    /// <summary>Template of the floating message; its text is the board-is-full message.</summary>
    public GameObject? boardIsFull;

    protected override void Awake()
    {
        if (!services.Claim(this))
        {
            enabled = false;
            GameObject.Destroy(gameObject);
            return;
        }
        Core.Backend.onConfigApplied = ReinitTilesOnBoard;
        BuildKeys();
        foreach (var l in locations)
        {
            l.SetActive(false);
        }
        boardIsFull?.SetActive(false);
        BuildGrid();
    }

    protected override void OnDestroy()
    {
        if (Core.Backend.onConfigApplied == ReinitTilesOnBoard)
        {
            Core.Backend.onConfigApplied = null;
        }
        services.Release(this);
    }

    private void BuildGrid()
    {
        field.Clear();
        if (fieldCell1 == null || fieldCell2 == null || fieldTransform == null)
        {
            return;
        }
        var size = fieldCell1.rectTransform?.sizeDelta ?? new Vector2(100, 100);
        var counter = 0;
        for (var j = 0; j < fieldHeight; j++)
        {
            for (var i = 0; i < fieldWidth; i++)
            {
                var template = counter % 2 == 1 ? fieldCell2 : fieldCell1;
                var copy = GameObject.Instantiate(template, fieldTransform);
                copy.name = CellNames[counter];
                copy.transform.localScale = Vector3.One;
                copy.transform.localPosition = new Vector3((i - (fieldWidth - 1) / 2f) * size.X, ((fieldHeight - 1) / 2f - j) * size.Y, 0);
                copy.SetActive(true);
                var cell = copy.GetComponent<FieldCell>() ?? copy.AddComponent<FieldCell>();
                cell.index = counter;
                field.Add(cell);
                counter++;
            }
        }
        fieldCell1.SetActive(false);
        fieldCell2.SetActive(false);
    }

    /// <summary>"0" to "62", the cells' names.</summary>
    internal static readonly string[] CellNames = MakeCellNames("");

    /// <summary>The names of reserved cells.</summary>
    internal static readonly string[] LockedCellNames = MakeCellNames(LockSuffix);

    private static string[] MakeCellNames(string suffix)
    {
        var names = new string[fieldWidth * fieldHeight];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        }
        return names;
    }

    /// <summary>The cell at column <paramref name="i"/>, row <paramref name="j"/>, or null outside the grid.</summary>
    public FieldCell? CellAt(int i, int j) =>
        i < 0 || j < 0 || i >= fieldWidth || j >= fieldHeight || field.Count == 0 ? null : field[i + j * fieldWidth];

    internal Canvas? canvas => GetComponent<Canvas>();
}
