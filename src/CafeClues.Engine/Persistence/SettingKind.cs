namespace CafeClues.Engine.Persistence;

/// <summary>The type a settings key was written with.</summary>
public enum SettingKind
{
    Int,
    String,
}
