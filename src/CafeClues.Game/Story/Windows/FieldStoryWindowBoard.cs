using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.Story.Windows;

/// <summary>The live board of the run behind the story windows; without one there is no sound and nothing to press.</summary>
public sealed class FieldStoryWindowBoard : IStoryWindowBoard
{
    /// <summary>Remote configuration key of the case reward, and its value when the configuration has none.</summary>
    public const string CaseRewardKey = "CaseReward";
    public const int DefaultCaseReward = 20;

    public string boardPrefix => GameField.instance?.boardPrefix ?? "";

    public void Sfx(string name) => GameField.instance?.Sfx(name, 1);

    public void PressMap() => GameField.instance?.map?.Click();

    public void OpenCoinsWindow() => GameField.instance?.ShowCoinsWindow(0);

    public int caseReward => Backend.RemoteGetInt(CaseRewardKey, DefaultCaseReward);
}
