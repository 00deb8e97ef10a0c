/*
 * Judges whether a course already read into memory can be played, throwing a CourseFormatException
 * at the first broken rule it meets; a quiet return means the course passed. Check runs the groups
 * of rules in a fixed order, and later groups lean on earlier ones: the road's width and its
 * number of points are settled before anything is measured against the road. Distances to the road
 * come from RoadLine, while bottle positions and point totals come from CourseLoader and
 * CourseData. The course is only read here, so the groups share no state beyond what the earlier
 * ones have proved.
 */
using System.Globalization;
using System.Numerics;

namespace CheckpointRush.Game.Content;

/// <summary>
/// The rules that make a well-formed course playable, with the pickup kinds <paramref name="kinds"/> the game
/// knows. A shipped course is named by its level (<paramref name="namedByLevel"/>); a player's own course has
/// a free name and its <c>level</c> only says which of the levels it plays as.
/// </summary>
internal sealed class CourseChecker(string file, CourseData c, IReadOnlyList<PickupKind> kinds, bool namedByLevel = true)
{
    /// <summary>
    /// Distance from the centre line to the edge of the asphalt: a road 8 m wide gives 4 m.
    /// </summary>
    private float HalfRoad => c.RoadWidth / 2;

    public void Check()
    {
        CheckHeader();
        CheckRoute();
        CheckPickups();
        CheckCrashVolumes();
        CheckPieces();
        CheckIntro();
    }

    private void CheckHeader()
    {
        // A free file name says nothing about the level, so an own course is held to a range
        // instead of being matched against its name.
        if (!namedByLevel)
        {
            if (c.Level < 1 || c.Level > OwnCourses.PlaysAsLevels)
            {
                throw Fail("level", $"is {c.Level}; a course of your own plays as one of the levels 1 to {OwnCourses.PlaysAsLevels}");
            }
        }
        else if (FileLevel() is var expected && c.Level != expected)
        {
            throw Fail("level", $"is {c.Level}, but the file is {CourseLoader.FileName(expected)} (level {expected})");
        }

        if (!CourseKinds.IsEnvironment(c.Environment))
        {
            throw Fail("environment", $"\"{c.Environment}\" is not one of {string.Join(", ", CourseKinds.Environments)}");
        }

        // The negated comparison also refuses NaN, for which "greater than 0" is false.
        if (!(c.LevelTime > 0))
        {
            throw Fail("levelTime", $"must be more than 0 seconds, not {c.LevelTime}");
        }

        if (c.LevelScore < 0)
        {
            throw Fail("levelscore", $"must be 0 or more, not {c.LevelScore}");
        }

        if (c.RoadWidth < CourseLoader.MinRoadWidth || c.RoadWidth > CourseLoader.MaxRoadWidth)
        {
            throw Fail("roadWidth", $"must be {CourseLoader.MinRoadWidth} to {CourseLoader.MaxRoadWidth} metres, not {c.RoadWidth}");
        }
    }

    /// <summary>
    /// Gets the level from the file's name, and throws when the name is not a level's. The caller's
    /// "is var expected" matches whatever comes back and only binds it, so a bad name leaves
    /// through the throw.
    /// </summary>
    private int FileLevel()
    {
        var name = Path.GetFileNameWithoutExtension(file);
        // "level01" has 7 characters and its digits start at index 5. NumberStyles.None refuses
        // signs and spaces, and rebuilding the name from the number refuses other spellings:
        // "level001.json" parses as 1, but level 1 is "level01.json". "level100.json" passes.
        if (name.Length >= 7 && name.StartsWith("level", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            && Path.GetFileName(file) == CourseLoader.FileName(n))
        {
            return n;
        }

        throw new CourseFormatException(file, "", "a course file is named by its level: level01.json, level02.json and on");
    }

    private void CheckRoute()
    {
        if (c.Road.Count < 2)
        {
            throw Fail("road", "needs at least 2 points");
        }

        // Only neighbours are compared, so a road may pass near or over an earlier part of itself.
        // Points exactly 0.5 m apart are accepted.
        for (var i = 1; i < c.Road.Count; i++)
        {
            if (Vector3.Distance(c.Road[i], c.Road[i - 1]) < 0.5f)
            {
                throw Fail($"road[{i}]", "is on top of the point before it");
            }
        }

        if (c.Checkpoints.Count < CourseLoader.MinCheckpoints || c.Checkpoints.Count > CourseLoader.MaxCheckpoints)
        {
            throw Fail("checkpoints", $"a course has {CourseLoader.MinCheckpoints} to {CourseLoader.MaxCheckpoints} checkpoints, not {c.Checkpoints.Count}");
        }

        // Holds how far along the road the last accepted point lies, starting from the spawn. Each
        // checkpoint and then the end must lie strictly further: 5, 40, 90 passes, while 5, 40, 40
        // fails at the second checkpoint because a tie gives no driving order.
        var previous = OnRoad("spawn.position", c.Spawn.Position);
        for (var i = 0; i < c.Checkpoints.Count; i++)
        {
            var along = OnRoad($"checkpoints[{i}].position", c.Checkpoints[i].Position);
            if (along <= previous)
            {
                throw Fail($"checkpoints[{i}].position", i == 0 ? "comes before the spawn along the road" : $"comes before checkpoints[{i - 1}] along the road");
            }

            previous = along;
        }

        if (OnRoad("end.position", c.End.Position) <= previous)
        {
            throw Fail("end.position", "comes before the last checkpoint along the road");
        }
    }

    /// <summary>
    /// Returns how far along the road the position projects, after refusing one further than half
    /// the width from the line. On an 8 m road, 4 m off the line still passes.
    /// </summary>
    private float OnRoad(string field, Vector3 position)
    {
        var (distance, along) = RoadLine.Project(c.Road, position);
        if (distance > HalfRoad)
        {
            throw Fail(field, $"is {distance:0.#} m from the road; it must be on it (within {HalfRoad:0.#} m)");
        }

        return along;
    }

    private void CheckPickups()
    {
        for (var i = 0; i < c.Pickups.Count; i++)
        {
            var p = c.Pickups[i];
            // An unknown kind must stop here, because PickupTotal below counts a pickup without a
            // matching kind as nothing.
            var kind = KindOf(p.Kind) ?? throw Fail($"pickups[{i}].kind", $"\"{p.Kind}\" is not one of {KindNames()}");
            // Index 0 is a valid volume, so only a negative answer means none. This runs before
            // the volumes' sizes are checked, so a bottle in a box with a negative size is
            // reported at the pickup.
            if (kind.Body == PickupBody.Bottle && CourseLoader.BottleVolumeOf(c, p.Position) < 0)
            {
                throw Fail($"pickups[{i}].position", "a bottle must stand inside one of the bottleVolumes");
            }
        }

        for (var i = 0; i < c.BottleVolumes.Count; i++)
        {
            Positive($"bottleVolumes[{i}].size", c.BottleVolumes[i].Size);
        }

        foreach (var kind in kinds)
        {
            if (kind.OnEveryCourse && !HasPickup(kind.Kind))
            {
                throw Fail("pickups", $"has no \"{kind.Kind}\"; every course carries each kind");
            }
        }

        var total = c.PickupTotal(kinds);
        // Rounded up so that the margin is never undercut: a levelscore of 100 needs 130 points.
        // At a levelscore of 0 the margin is 0 too, and the "total <= LevelScore" test is what
        // still demands 1 point.
        var needed = (int)MathF.Ceiling(c.LevelScore * CourseLoader.ScoreMargin);
        if (total <= c.LevelScore || total < needed)
        {
            throw Fail("pickups", $"are worth {total} points in all; levelscore {c.LevelScore} needs at least {Math.Max(needed, c.LevelScore + 1)} so that a run can miss some");
        }
    }

    /// <summary>
    /// Matches by exact case and takes the first entry of that name, as PickupTotal does, so both
    /// agree on a kind's values. Null means the game has no such kind.
    /// </summary>
    private PickupKind? KindOf(string name)
    {
        foreach (var k in kinds)
        {
            if (k.Kind == name)
            {
                return k;
            }
        }

        return null;
    }

    private string KindNames()
    {
        var names = new string[kinds.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = kinds[i].Kind;
        }

        return string.Join(", ", names);
    }

    private bool HasPickup(string kind)
    {
        foreach (var p in c.Pickups)
        {
            if (p.Kind == kind)
            {
                return true;
            }
        }

        return false;
    }

    private void CheckCrashVolumes()
    {
        for (var i = 0; i < c.CrashVolumes.Count; i++)
        {
            var v = c.CrashVolumes[i];
            var field = $"crashVolumes[{i}]";
            if (v.Tag != CourseKinds.SoftCrashTag && v.Tag != CourseKinds.HardCrashTag)
            {
                throw Fail(field + ".tag", $"\"{v.Tag}\" is neither \"{CourseKinds.SoftCrashTag}\" nor \"{CourseKinds.HardCrashTag}\"");
            }

            // The kind decides which tag is right. Past the next check a kind that is not soft is
            // known to be hard, so a "rock" carrying the soft tag is refused below even though
            // both words are valid by themselves.
            var soft = Contains(CourseKinds.SoftCrashKinds, v.Kind);
            if (!soft && !Contains(CourseKinds.HardCrashKinds, v.Kind))
            {
                throw Fail(field + ".kind", $"\"{v.Kind}\" is not one of {string.Join(", ", CourseKinds.SoftCrashKinds)}, {string.Join(", ", CourseKinds.HardCrashKinds)}");
            }

            var tag = soft ? CourseKinds.SoftCrashTag : CourseKinds.HardCrashTag;
            if (v.Tag != tag)
            {
                throw Fail(field + ".tag", $"a {v.Kind} is tagged \"{tag}\", not \"{v.Tag}\"");
            }

            Positive(field + ".size", v.Size);
            // A result above 0 is the index of the road point that ends the touched segment, so
            // the segment runs from segment - 1 to segment. This first pass uses the bare size and
            // gives overlap its own message.
            var segment = RoadLine.SegmentTouching(c.Road, v.Position, v.Size, HalfRoad);
            if (segment > 0)
            {
                throw Fail(field, $"lies on the road between road[{segment - 1}] and road[{segment}]; crash volumes go beside it");
            }

            // A vehicle on the edge line must not crash: the volume (with a hard obstacle's skin) keeps clear.
            var footprint = soft ? v.Size : v.Size + new Vector3(CourseKinds.HardCrashSkin * 2);
            // On an 8 m road the reach is 4 + 2 = 6 m from the centre line. The skin adds 0.1 m to
            // a hard volume's full size, 0.05 m a side, so a wall 2.04 m from the asphalt counts
            // as 1.99 m and fails.
            segment = RoadLine.SegmentTouching(c.Road, v.Position, footprint, HalfRoad + CourseKinds.CrashClearance);
            if (segment > 0)
            {
                // The gap is taken from the same enlarged footprint, so for hard kinds it reads
                // 0.05 m less than the file's own size suggests.
                var gap = RoadLine.Gap(c.Road, v.Position, footprint) - HalfRoad;
                throw Fail(field, $"the {v.Kind} is {gap:0.0#} m from the asphalt beside road[{segment - 1}] to road[{segment}]; crash volumes keep {CourseKinds.CrashClearance:0.#} m clear of it");
            }
        }
    }

    /// <summary>
    /// Checks sizes and obstacle kinds only; where these pieces stand relative to the road is not
    /// tested here.
    /// </summary>
    private void CheckPieces()
    {
        for (var i = 0; i < c.Ramps.Count; i++)
        {
            Positive($"ramps[{i}].size", c.Ramps[i].Size);
        }

        for (var i = 0; i < c.Obstacles.Count; i++)
        {
            var o = c.Obstacles[i];
            if (!Contains(CourseKinds.ObstacleKinds, o.Kind))
            {
                throw Fail($"obstacles[{i}].kind", $"\"{o.Kind}\" is not one of {string.Join(", ", CourseKinds.ObstacleKinds)}");
            }

            Positive($"obstacles[{i}].size", o.Size);
        }

        for (var i = 0; i < c.CheckpointMarkers.Count; i++)
        {
            Positive($"checkpointMarkers[{i}].volume.size", c.CheckpointMarkers[i].Volume.Size);
        }
    }

    /// <summary>
    /// CheckHeader has already ruled out levels below 1. An own course follows the level it plays
    /// as, so one playing as level 2 needs a fly-over as well.
    /// </summary>
    private void CheckIntro()
    {
        if (c.Level <= 3 && c.Intro.Count < 2)
        {
            throw Fail("intro", "levels 1 to 3 open with a fly-over of at least 2 points");
        }

        if (c.Level > 3 && c.Intro.Count > 0)
        {
            throw Fail("intro", "only levels 1 to 3 have an intro camera");
        }
    }

    /// <summary>
    /// The reader accepts zero and negative sizes as numbers, so boxes without volume are caught
    /// here. One bad axis is enough to fail.
    /// </summary>
    private void Positive(string field, Vector3 size)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0))
        {
            throw Fail(field, "expected 3 numbers above 0");
        }
    }

    private static bool Contains(IReadOnlyList<string> names, string name)
    {
        foreach (var n in names)
        {
            if (n == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Fail(...)" and the
    /// compiler knows the path ends there, even after "??".
    /// </summary>
    private CourseFormatException Fail(string field, string problem) => new(file, field, problem);
}
