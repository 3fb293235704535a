/*
 * Turns level JSON into a LevelFile in one pass that goes on after a bad field, so that an author
 * sees the problems together. Load fetches the text and hands it to Parse, which opens the JSON
 * document, lets Read build the level and only then throws if the shared ProblemList calls for it.
 * Read takes names, ranges and defaults from LevelFormat and puts stand-by values where a field
 * failed, so its result counts only once that check has passed. The ground is read first because
 * its half-size bounds the positions read after it. Checks that compare several fields wait until
 * no error has been counted.
 */
using System.Numerics;
using System.Text.Json;
using _Project.Scripts.Character;
using Cordon.Engine.Content;
using F = _Project.Scripts.Levels.LevelFormat;

namespace _Project.Scripts.Levels;

/// <summary>
/// Reads and checks a level file (fields and ranges in <see cref="LevelFormat"/>, for authors in content/README.md).
/// Every problem of the file is collected — malformed JSON, a missing, unknown or repeated field, a value of the
/// wrong type or out of range, too many entities, a position off the ground, an empty crime place, a photo framing
/// naming a crime place that does not exist, an allowance that can never reach the finish — and the file is refused
/// with a <see cref="ContentFileException"/> listing them all.
/// </summary>
public static class LevelFileReader
{
    /// <summary>Reads the level file at <paramref name="path"/>; problems name the file by <paramref name="displayName"/> (default: the path).</summary>
    /// <exception cref="ContentFileException">The file cannot be read or is not a valid level.</exception>
    public static LevelFile Load(string path, string? displayName = null)
    {
        // The same name goes to the file read and to the parse, so a problem from either step
        // names the file alike.
        string name = displayName ?? path;
        return Parse(ContentFile.ReadText(path, name), name);
    }

    /// <summary>Parses <paramref name="json"/>; <paramref name="file"/> names the source in the problems.</summary>
    /// <exception cref="ContentFileException">The text is not a valid level.</exception>
    public static LevelFile Parse(string json, string file)
    {
        // One list is passed through every step below; a helper adds to it and carries on with
        // some usable value instead of throwing.
        var problems = new ProblemList(file);
        LevelFile level;
        using (var document = ContentFile.Parse(json, file))
        {
            // The level is built from plain values while the document is still open, since a
            // JsonElement can't be used once its document is disposed.
            level = Read(document.RootElement, problems);
        }
        // Must come before the return: with errors in the list, the level may hold fallback values
        // that no author wrote.
        problems.ThrowIfRefused();
        return level;
    }

    /// <summary>
    /// Fills a level field by field. The order matters: the ground comes before the positions, the
    /// rope root, walls and finish before the straight-line check, and the crime places before the
    /// photo target that names one of them.
    /// </summary>
    private static LevelFile Read(JsonElement root, ProblemList problems)
    {
        var r = new JsonObjectReader(root, "", problems);
        if (!r.IsObject)
        {
            // Nothing can be read from a root that is not an object; the empty level only gives
            // Parse something to hold until it throws.
            return Empty;
        }
        var shape = F.Level;
        string name = r.Text(shape.Text("name"), "level");
        // The count before the read shows whether the ground itself failed, whatever went wrong
        // earlier with the name.
        int groundErrors = problems.ErrorCount;
        var ground = r.Pair(shape.Vector("ground"));
        // Without a sound ground no position can be judged on or off it: one problem, not one per position.
        var half = problems.ErrorCount == groundErrors && r.Has(shape["ground"]) ? ground * 0.5f : new Vector2(float.PositiveInfinity);
        var ropeRoot = Position(r, shape.Vector("ropeRoot"), half);
        var policeStart = Position(r, shape.Vector("policeStart"), half);
        var rope = ReadRope(r, problems);

        var walls = Items(r, shape.List("walls"), F.Wall, w => new LevelWall(
            Position(w, F.Wall.Vector("center"), half), w.Pair(F.Wall.Vector("size")), w.Number(F.Wall.Number("height"))));

        var posts = Items(r, shape.List("posts"), F.Post, p => new LevelPost(
            Position(p, F.Post.Vector("position"), half), p.Number(F.Post.Number("radius"))));

        var crimePlaces = ReadCrimePlaces(r, half, problems);

        var cameraMen = Items(r, shape.List("cameraMen"), F.CameraMan, c => new LevelCameraMan(
            Position(c, F.CameraMan.Vector("position"), half),
            c.Number(F.CameraMan.Number("startRunDelay")),
            c.Number(F.CameraMan.Number("speed")),
            c.Number(F.CameraMan.Number("finalSpeed"))));

        var collectables = Items(r, shape.List("collectables"), F.Collectable, c => new LevelCollectable(
            Position(c, F.Collectable.Vector("position"), half), c.Number(F.Collectable.Number("length"))));

        // Stand-by zone that keeps the later code free of null checks when the finish can't be
        // read.
        var finish = new LevelFinish(Vector2.Zero, Vector2.One);
        if (r.Object(shape.Nested("finish")) is { } f)
        {
            if (f.IsObject)
            {
                finish = new LevelFinish(Position(f, F.Finish.Vector("position"), half), f.Pair(F.Finish.Vector("size")));
            }
            f.RefuseUnknown(F.Finish);
        }

        for (int i = 0; i < walls.Count; i++)
        {
            // The wall is grown by nothing: only the centre line from root to finish is tested,
            // against half the wall's size. Waiting for an error count of zero keeps fallback
            // positions out of the test, and also means that no wall entry was left out, so i is
            // the wall's index in the JSON array too.
            if (problems.ErrorCount == 0 && SegmentCrossesBox(ropeRoot, finish.Position, walls[i].Center, walls[i].Size * 0.5f))
            {
                problems.Add("finish.position", $"the rope closes in a straight line from the finish to the root, and that line runs through walls[{i}]: move the finish or the root");
            }
        }

        bool tutorial = r.Flag((FlagField)shape["tutorial"]);
        string goal = Line(r, shape.Text("goal"), LevelFile.DefaultGoal, problems);
        // An absent hint stays null, which LevelFile uses for a level that brings nothing new; the
        // goal, in contrast, falls back to a default text.
        string? hint = r.Get("hint", false) is null ? null : Line(r, shape.Text("hint"), "", problems);

        var photo = new LevelPhotoCamera("", 30f, 8f);
        if (r.Object(shape.Nested("photoCamera")) is { } p)
        {
            if (p.IsObject)
            {
                photo = new LevelPhotoCamera(p.Text(F.PhotoCamera.Text("target")), p.Number(F.PhotoCamera.Number("height")), p.Number(F.PhotoCamera.Number("size"), 8f));
                // The name must match exactly, including case. An empty target or an empty list of
                // crime places is skipped, so that one mistake does not bring a second, misleading
                // problem about the target.
                if (photo.Target.Length > 0 && crimePlaces.Count > 0 && !crimePlaces.Any(c => c.Name == photo.Target))
                {
                    problems.Add("photoCamera.target", $"names the crime place \"{photo.Target}\", which the level does not have");
                }
            }
            p.RefuseUnknown(F.PhotoCamera);
        }

        float viewSize = r.Number(shape.Number("viewSize"));

        var props = Items(r, shape.List("props"), F.Prop, p => new LevelProp(
            p.Text(F.Prop.Text("kind"), "tree"), Position(p, F.Prop.Vector("position"), half), p.Number(F.Prop.Number("yaw"))));

        // Compares against the whole level shape, so a new top-level field must be added to
        // LevelFormat or files that use it are refused.
        r.RefuseUnknown(shape);

        // The largest allowance the player can gather: a start of 5 with pick-ups of 3 and 4 gives
        // 12.
        float reachable = rope.StartRopeLen + collectables.Sum(c => c.Length);
        // The finish needs a rope strictly longer than the minimum, so a length equal to it is
        // refused as well. The rest length counts too, since a rope may start out longer than its
        // allowance.
        if (problems.ErrorCount == 0 && MathF.Max(reachable, rope.RestLength) <= PoliceManController.MinFinishRopeLength)
        {
            problems.Add("rope.startRopeLen", $"the allowance with every collectable is {ContentField.Format(reachable)}: the rope can never be longer than {ContentField.Format(PoliceManController.MinFinishRopeLength)}, so the finish can never be tied");
        }
        // Even a large allowance is no help if the particle pool runs out first, so the pool's own
        // limit is tested separately, with the same strict comparison.
        if (problems.ErrorCount == 0 && PoliceManController.MinFinishRopeLength >= rope.MaxRestLength)
        {
            problems.Add("rope.poolSize", $"{rope.PoolSize} particles hold at most {ContentField.Format(rope.MaxRestLength)} of rope: the finish needs more than {ContentField.Format(PoliceManController.MinFinishRopeLength)}");
        }

        return new LevelFile
        {
            Name = name,
            Ground = ground,
            RopeRoot = ropeRoot,
            PoliceStart = policeStart,
            Rope = rope,
            Walls = walls,
            Posts = posts,
            CrimePlaces = crimePlaces,
            CameraMen = cameraMen,
            Collectables = collectables,
            Finish = finish,
            Tutorial = tutorial,
            Goal = goal,
            Hint = hint,
            PhotoCamera = photo,
            ViewSize = viewSize,
            Props = props,
        };
    }

    // Reads each object of an array with read; an entry that is not an object is reported and left out.
    private static List<T> Items<T>(JsonObjectReader r, ArrayField field, ObjectShape shape, Func<JsonObjectReader, T> read)
    {
        // Entries keep their file order, and a failed field inside an object does not drop the
        // entry; it stays in the list with the fallback value.
        var list = new List<T>();
        foreach (var (element, path) in r.Array(field))
        {
            var item = new JsonObjectReader(element, path, r.Problems);
            if (!item.IsObject)
            {
                continue;
            }
            list.Add(read(item));
            item.RefuseUnknown(shape);
        }
        return list;
    }

    // Whether the segment from a to b (ground positions) passes through the box of centre c and half-extents h.
    private static bool SegmentCrossesBox(Vector2 a, Vector2 b, Vector2 c, Vector2 h)
    {
        // The part of the segment still inside the box, as fractions of the way from a (0) to b
        // (1). Each axis narrows it in turn, and the segment crosses when something is left after
        // both. The vectors' Y is the ground's z.
        float enter = 0f;
        float leave = 1f;
        return Slab(a.X - c.X, b.X - a.X, h.X, ref enter, ref leave) && Slab(a.Y - c.Y, b.Y - a.Y, h.Y, ref enter, ref leave);
    }

    /// <summary>
    /// Narrows the range to the part lying between -half and half on one axis, and returns false
    /// once it is empty. With start -5, delta 10 and half 1, the segment enters at 0.4 and leaves
    /// at 0.6.
    /// </summary>
    private static bool Slab(float start, float delta, float half, ref float enter, ref float leave)
    {
        // A segment that hardly moves along this axis would divide by almost zero; it is either
        // between the two faces all the way or not at all, so the range stays as it is.
        if (MathF.Abs(delta) < 1e-6f)
        {
            return MathF.Abs(start) <= half;
        }
        float t0 = (-half - start) / delta;
        float t1 = (half - start) / delta;
        // Min and Max sort the two crossings, because a negative delta meets the far face first.
        enter = MathF.Max(enter, MathF.Min(t0, t1));
        leave = MathF.Min(leave, MathF.Max(t0, t1));
        // Equality counts as crossing, so a line that only touches a corner or an edge is
        // reported.
        return enter <= leave;
    }

    // An optional one-line text of the start screen: not empty, no line break, short enough for one line.
    private static string Line(JsonObjectReader r, TextField field, string fallback, ProblemList problems)
    {
        string key = field.Name;
        if (r.Get(key, false) is not { } element)
        {
            return fallback;
        }
        string text = r.Text(field, fallback);
        // A line break is reported ahead of the length, so a text with both faults gets one
        // problem. A length of exactly 64 passes, 65 does not.
        if (element.ValueKind == JsonValueKind.String && text.Contains('\n', StringComparison.Ordinal))
        {
            problems.Add(key, "must be one line: it has a line break");
        }
        else if (text.Length > LevelFile.MaxLineLength)
        {
            problems.Add(key, $"is {text.Length} characters long, at most {LevelFile.MaxLineLength} fit on one line of the start screen");
        }
        return text;
    }

    /// <summary>
    /// The rope has a limit that depends on two of its fields, so it is checked here as well as
    /// field by field.
    /// </summary>
    private static LevelRope ReadRope(JsonObjectReader r, ProblemList problems)
    {
        var fallback = new LevelRope(1f, 200, 20f);
        if (r.Object(F.Level.Nested("rope")) is not { IsObject: true } rr)
        {
            return fallback;
        }
        var shape = F.Rope;
        int pool = rr.Integer((IntegerField)shape["poolSize"], 200);
        // n particles have n - 1 gaps: 100 particles hold 9.9 units. This matches
        // LevelRope.MaxRestLength, which can't be used before the record exists.
        float maxRest = (pool - 1) * LevelRope.Spacing;
        float rest = rr.Number(shape.Number("restLength"), 1f);
        if (rest > maxRest)
        {
            problems.Add("rope.restLength", $"is {ContentField.Format(rest)}, more than the {pool} particles of the pool hold ({ContentField.Format(maxRest)})");
        }
        var rope = new LevelRope(rest, pool, rr.Number(shape.Number("startRopeLen"), 20f));
        rr.RefuseUnknown(shape);
        return rope;
    }

    /// <summary>
    /// Does not go through Items, because names must be unique across the list and each spot is a
    /// bare pair, not an object.
    /// </summary>
    private static List<LevelCrimePlace> ReadCrimePlaces(JsonObjectReader r, Vector2 half, ProblemList problems)
    {
        var list = new List<LevelCrimePlace>();
        var names = new HashSet<string>();
        var shape = F.CrimePlace;
        var spotsField = shape.List("spots");
        foreach (var (element, path) in r.Array(F.Level.List("crimePlaces")))
        {
            var c = new JsonObjectReader(element, path, problems);
            if (!c.IsObject)
            {
                continue;
            }
            string name = c.Text(shape.Text("name"));
            // Add returns false for a name already in the set. Uniqueness matters because the
            // photo camera picks its crime place by name; empty names are left out of the
            // comparison.
            if (name.Length > 0 && !names.Add(name))
            {
                problems.Add(c.FieldPath("name"), $"\"{name}\" is used by an earlier crime place");
            }
            var position = Position(c, shape.Vector("position"), half);
            var contour = c.Pair(shape.Vector("contour"));
            var spots = new List<Vector2>();
            foreach (var (spot, spotPath) in c.Array(spotsField))
            {
                int before = problems.ErrorCount;
                var point = c.ReadPair(spot, spotPath, (VectorField)spotsField.Item);
                // A spot that could not be read gets no second problem for being off the ground.
                if (problems.ErrorCount == before)
                {
                    CheckOnGround(problems, spotPath, point, half);
                }
                spots.Add(point);
            }
            c.RefuseUnknown(shape);
            list.Add(new LevelCrimePlace(name, position, contour, spots));
        }
        return list;
    }

    /// <summary>
    /// Reads a pair and then checks it against the ground, but only when the field is there and its
    /// read added no error, so one bad position gives one problem.
    /// </summary>
    private static Vector2 Position(JsonObjectReader r, VectorField field, Vector2 half)
    {
        int before = r.Problems.ErrorCount;
        var p = r.Pair(field);
        if (r.Problems.ErrorCount == before && r.Has(field))
        {
            CheckOnGround(r.Problems, r.FieldPath(field.Name), p, half);
        }
        return p;
    }

    /// <summary>
    /// The ground is centred on the origin, so comparing absolute values with the half-size covers
    /// both sides. The edge belongs to the ground: with a half-size of 20, x = 20 passes and 20.5
    /// is reported.
    /// </summary>
    private static void CheckOnGround(ProblemList problems, string path, Vector2 p, Vector2 half)
    {
        if (MathF.Abs(p.X) > half.X || MathF.Abs(p.Y) > half.Y)
        {
            problems.Add(path, $"({ContentField.Format(p.X)}, {ContentField.Format(p.Y)}) is off the ground, which spans ±{ContentField.Format(half.X)} in x and ±{ContentField.Format(half.Y)} in z");
        }
    }

    /// <summary>
    /// Sets just the members LevelFile marks as required; the others keep the defaults declared
    /// there.
    /// </summary>
    private static readonly LevelFile Empty = new()
    {
        Name = "",
        Ground = Vector2.One,
        RopeRoot = Vector2.Zero,
        PoliceStart = Vector2.Zero,
        Rope = new LevelRope(1f, 200, 20f),
        CrimePlaces = [],
        CameraMen = [],
        Finish = new LevelFinish(Vector2.Zero, Vector2.One),
        PhotoCamera = new LevelPhotoCamera("", 30f, 8f),
    };
}
