/*
 * Warns about picture files the chapter lacks in its art folder; Check calls it after CheckData,
 * once the chapter's records are built. A missing cover ends the check with that single warning,
 * and only a chapter with a cover has its missions' pictures looked up one by one.
 */
using CafeClues.Game.Story.Windows;

namespace CafeClues.Game.Story.Lint;

/// <summary>The chapter's pictures: a chapter without them still plays, but its windows show another chapter's.</summary>
internal sealed partial class ChapterCheck
{
    private void CheckCovers()
    {
        if (_world.contentDir is not { } content || _parser.chapterData is not { } chapter)
        {
            return;
        }
        var folder = ChapterArt.Folder(chapter.season, chapter.num);
        bool Has(string name) => File.Exists(Path.Combine(content, "art", folder, name + ".png"));
        if (!Has(ChapterArt.CoverName))
        {
            _report.Warn(LineOf(chapter, "CreateChapter"),
                $"no cover art/{folder}/{ChapterArt.CoverName}.png: the mission list, the banner and the title card show another chapter's pictures");
            return;
        }
        var missions = _parser.investigationData?.missions ?? [];
        for (var m = 0; m < missions.Length; m++)
        {
            var name = ChapterArt.MissionName(m);
            // A null mission is passed over because CheckMission has already reported it as nil.
            // The index counts from 0, so m = 0 is reported as mission 1.
            if (missions[m] != null && !Has(name))
            {
                _report.Warn(LiteralLine(missions[m]!.localizedTitleKey, LineOf(missions[m], "CreateInvestigation")),
                    $"mission {m + 1} has no picture art/{folder}/{name}.png: the mission list and the banner keep the one shown before");
            }
        }
    }
}
