using CafeClues.Game.Locations;

namespace CafeClues.Game.Story.Lint;

// Where the actors of the location stand: an actor put on a move point (SetTo, MoveTo) or arrived there from a
// walk stands on it until it walks again. Two shown actors standing on one point at the same moment of the play
// are drawn one inside the other, which is a warning at the line that put the later one there. The moments looked
// at are those between the frames of the play: what one frame's tasks place and take away again (a point taken
// while its actor walks off from it in the same Parallel, an actor put on a point and hidden at once) is never
// seen. A walk arrives at once here, so an actor that walks to a point that another leaves only later in the
// same scene is reported even if, on its way, it would have arrived after the other had gone.
internal sealed partial class ChapterCheck
{
    // who stands where, by the actor's name in the location: the point, the line that put the actor there and
    // the order of the placements (the later of two actors on one point is the one reported)
    private readonly Dictionary<string, (string point, int line, int order)> _standing = new(StringComparer.Ordinal);
    private readonly HashSet<string> _hiddenActors = new(StringComparer.Ordinal);
    private LocationDefinition? _standingLocation;
    private int _placements;

    // The location the story is in has changed: its actors stand where the location file puts them, on no point.
    private void ResetStanding()
    {
        _standing.Clear();
        _hiddenActors.Clear();
        _standingLocation = _location;
        foreach (var actor in _location?.Actors ?? [])
        {
            if (actor.Hidden)
            {
                _hiddenActors.Add(actor.Name);
            }
        }
    }

    private bool StandingIn(out LocationDefinition location)
    {
        location = _location!;
        if (_location == null)
        {
            return false;
        }
        if (!ReferenceEquals(_standingLocation, _location))
        {
            ResetStanding();
        }
        return true;
    }

    private int PlacementLine(string name) => LiteralLine(name, _site > 0 ? _site : _functionLine);

    private void Stand(string entityName, string pointUid)
    {
        if (!StandingIn(out var location) || Actor(entityName) is not { } actor || location.FindPoint(pointUid) is not { } point)
        {
            return;
        }
        _standing[actor.Name] = (point.Name, PlacementLine(entityName), ++_placements);
    }

    // A walk arrives at once, as every step of the check does.
    private void WalkStanding(string characterUid, string toPointUid, Action onArrived)
    {
        if (!StandingIn(out var location) || Actor(characterUid) is not { } actor || location.FindPoint(toPointUid) is not { } point)
        {
            onArrived();
            return;
        }
        _standing[actor.Name] = (point.Name, PlacementLine(characterUid), ++_placements);
        onArrived();
    }

    private void ShowStanding(string viewName, bool shown)
    {
        if (!StandingIn(out _) || Actor(viewName) is not { } actor)
        {
            return;
        }
        if (shown)
        {
            _hiddenActors.Remove(actor.Name);
        }
        else
        {
            _hiddenActors.Add(actor.Name);
        }
    }

    // A moment between two steps of play.
    private void CheckStanding()
    {
        if (_location == null || !ReferenceEquals(_standingLocation, _location) || _standing.Count < 2)
        {
            return;
        }
        foreach (var group in _standing.Where(s => !_hiddenActors.Contains(s.Key)).GroupBy(s => s.Value.point, StringComparer.Ordinal))
        {
            if (group.Count() < 2)
            {
                continue;
            }
            var actors = group.OrderBy(s => s.Value.order).ToList();
            var names = actors.Select(s => s.Key).ToList();
            var together = string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
            _report.Warn(actors[^1].Value.line,
                $"{together} stand on the same move point \"{group.Key}\" at once in location {_location.Name}");
        }
    }
}
