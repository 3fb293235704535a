using System.Numerics;
using System.Text.Json;
using _Project.Scripts.Character;

namespace _Project.Scripts.Levels;

/// <summary>
/// Reads and checks a level file (format in content/README.md). Every problem of the file is collected — malformed
/// JSON, a missing or unknown field, a value of the wrong type or out of range, a position off the ground, an empty
/// crime place, a photo framing naming a crime place that does not exist, an allowance that can never reach the
/// finish — and the file is refused with a <see cref="LevelFileException"/> listing them all.
/// </summary>
public static class LevelFileReader
{
    /// <summary>Reads the level file at <paramref name="path"/>; problems name the file by <paramref name="displayName"/> (default: the path).</summary>
    /// <exception cref="LevelFileException">The file cannot be read or is not a valid level.</exception>
    public static LevelFile Load(string path, string? displayName = null)
    {
        string name = displayName ?? path;
        return Parse(ContentDocument.ReadText(path, name), name);
    }

    /// <summary>Parses <paramref name="json"/>; <paramref name="file"/> names the source in the problems.</summary>
    /// <exception cref="LevelFileException">The text is not a valid level.</exception>
    public static LevelFile Parse(string json, string file)
    {
        var problems = new ProblemList(file);
        var document = ContentDocument.Parse(json, file);
        LevelFile level;
        using (document)
        {
            level = Read(document.RootElement, problems);
        }
        if (problems.Count > 0)
        {
            throw new LevelFileException(file, problems.Items);
        }
        return level;
    }

    private static LevelFile Read(JsonElement root, ProblemList problems)
    {
        var r = new JsonObjectReader(root, "", problems);
        if (!r.IsObject)
        {
            return Empty;
        }
        string name = r.Text("name", "level");
        var ground = r.Pair("ground", 10f, 400f);
        var half = ground * 0.5f;
        var ropeRoot = Position(r, "ropeRoot", half);
        var policeStart = Position(r, "policeStart", half);
        var rope = ReadRope(r, problems);

        var walls = r.Array("walls", false).Select(e =>
        {
            var w = new JsonObjectReader(e.Element, e.Path, problems);
            var wall = new LevelWall(Position(w, "center", half), w.Pair("size", 0.1f, 400f), w.Number("height", 0.2f, 20f, 2f, required: false));
            w.RefuseUnknown("a wall");
            return wall;
        }).ToList();

        var posts = r.Array("posts", false).Select(e =>
        {
            var p = new JsonObjectReader(e.Element, e.Path, problems);
            var post = new LevelPost(Position(p, "position", half), p.Number("radius", 0.05f, 5f, 0.3f, required: false));
            p.RefuseUnknown("a post");
            return post;
        }).ToList();

        var crimePlaces = ReadCrimePlaces(r, half, problems);

        var cameraMen = r.Array("cameraMen", true).Select(e =>
        {
            var c = new JsonObjectReader(e.Element, e.Path, problems);
            var man = new LevelCameraMan(
                Position(c, "position", half),
                c.Number("startRunDelay", 0f, 120f),
                c.Number("speed", 0f, 30f),
                c.Number("finalSpeed", 0f, 30f, 5f, required: false));
            c.RefuseUnknown("a camera man");
            return man;
        }).ToList();
        if (cameraMen.Count == 0 && r.Get("cameraMen", false) is { ValueKind: JsonValueKind.Array })
        {
            problems.Add("cameraMen", "the level needs at least one camera man");
        }

        var collectables = r.Array("collectables", false).Select(e =>
        {
            var c = new JsonObjectReader(e.Element, e.Path, problems);
            var collectable = new LevelCollectable(Position(c, "position", half), c.Number("length", 0.1f, 500f));
            c.RefuseUnknown("a collectable");
            return collectable;
        }).ToList();

        var finish = new LevelFinish(Vector2.Zero, Vector2.One);
        if (r.Get("finish", true) is { } finishElement)
        {
            var f = new JsonObjectReader(finishElement, "finish", problems);
            if (f.IsObject)
            {
                finish = new LevelFinish(Position(f, "position", half), f.Pair("size", 0.5f, 100f));
            }
            f.RefuseUnknown("the finish");
        }

        bool tutorial = r.Flag("tutorial", false);

        var photoElement = r.Get("photoCamera", true);
        var photo = new LevelPhotoCamera("", 30f, 8f);
        if (photoElement is not null)
        {
            var p = new JsonObjectReader(photoElement.Value, "photoCamera", problems);
            if (p.IsObject)
            {
                photo = new LevelPhotoCamera(p.Text("target"), p.Number("height", 2f, 200f, 30f, required: false), p.Number("size", 1f, 100f));
                if (photo.Target.Length > 0 && crimePlaces.Count > 0 && !crimePlaces.Any(c => c.Name == photo.Target))
                {
                    problems.Add("photoCamera.target", $"names the crime place \"{photo.Target}\", which the level does not have");
                }
            }
            p.RefuseUnknown("the photo camera");
        }

        float viewSize = r.Number("viewSize", 0f, 200f, 0f, required: false);

        var props = r.Array("props", false).Select(e =>
        {
            var p = new JsonObjectReader(e.Element, e.Path, problems);
            string kind = p.Text("kind", "tree");
            if (p.IsObject && p.Get("kind", false) is { ValueKind: JsonValueKind.String } && !LevelProp.Kinds.Contains(kind))
            {
                problems.Add(p.FieldPath("kind"), $"is \"{kind}\", must be one of {string.Join(", ", LevelProp.Kinds)}");
            }
            var prop = new LevelProp(kind, Position(p, "position", half), p.Number("yaw", -360f, 360f, 0f, required: false));
            p.RefuseUnknown("a prop");
            return prop;
        }).ToList();

        r.RefuseUnknown("a level");

        float reachable = rope.StartRopeLen + collectables.Sum(c => c.Length);
        if (problems.Count == 0 && MathF.Max(reachable, rope.RestLength) <= PoliceManController.MinFinishRopeLength)
        {
            problems.Add("rope.startRopeLen", $"the allowance with every collectable is {JsonObjectReader.Format(reachable)}: the rope can never be longer than {JsonObjectReader.Format(PoliceManController.MinFinishRopeLength)}, so the finish can never be tied");
        }
        if (problems.Count == 0 && PoliceManController.MinFinishRopeLength >= rope.MaxRestLength)
        {
            problems.Add("rope.poolSize", $"{rope.PoolSize} particles hold at most {JsonObjectReader.Format(rope.MaxRestLength)} of rope: the finish needs more than {JsonObjectReader.Format(PoliceManController.MinFinishRopeLength)}");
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
            PhotoCamera = photo,
            ViewSize = viewSize,
            Props = props,
        };
    }

    private static LevelRope ReadRope(JsonObjectReader r, ProblemList problems)
    {
        var element = r.Get("rope", true);
        if (element is null)
        {
            return new LevelRope(1f, 200, 20f);
        }
        var rr = new JsonObjectReader(element.Value, "rope", problems);
        if (!rr.IsObject)
        {
            return new LevelRope(1f, 200, 20f);
        }
        int pool = rr.Integer("poolSize", 20, 4000, 200);
        float maxRest = (pool - 1) * LevelRope.Spacing;
        float rest = rr.Number("restLength", 0.5f, 400f, 1f);
        if (rest > maxRest)
        {
            problems.Add("rope.restLength", $"is {JsonObjectReader.Format(rest)}, more than the {pool} particles of the pool hold ({JsonObjectReader.Format(maxRest)})");
        }
        var rope = new LevelRope(rest, pool, rr.Number("startRopeLen", 0f, 400f, 20f));
        rr.RefuseUnknown("the rope");
        return rope;
    }

    private static List<LevelCrimePlace> ReadCrimePlaces(JsonObjectReader r, Vector2 half, ProblemList problems)
    {
        var list = new List<LevelCrimePlace>();
        var elements = r.Array("crimePlaces", true).ToList();
        if (elements.Count == 0 && r.Get("crimePlaces", false) is { ValueKind: JsonValueKind.Array })
        {
            problems.Add("crimePlaces", "the level needs at least one crime place");
        }
        var names = new HashSet<string>();
        foreach (var (element, path) in elements)
        {
            var c = new JsonObjectReader(element, path, problems);
            if (!c.IsObject)
            {
                continue;
            }
            string name = c.Text("name", "");
            if (name.Length > 0 && !names.Add(name))
            {
                problems.Add(c.FieldPath("name"), $"\"{name}\" is used by an earlier crime place");
            }
            var position = Position(c, "position", half);
            var contour = c.Pair("contour", 0.5f, 50f);
            var spots = new List<Vector2>();
            var spotElements = c.Array("spots", true).ToList();
            if (spotElements.Count == 0 && c.Get("spots", false) is { ValueKind: JsonValueKind.Array })
            {
                problems.Add(c.FieldPath("spots"), $"crime place \"{name}\" has no camera spot");
            }
            foreach (var (spot, spotPath) in spotElements)
            {
                var p = c.ReadPair(spot, spotPath, -400f, 400f);
                CheckOnGround(problems, spotPath, p, half);
                spots.Add(p);
            }
            c.RefuseUnknown("a crime place");
            list.Add(new LevelCrimePlace(name, position, contour, spots));
        }
        return list;
    }

    private static Vector2 Position(JsonObjectReader r, string key, Vector2 half)
    {
        var p = r.Pair(key, -400f, 400f);
        if (r.IsObject && r.Get(key, false) is { ValueKind: JsonValueKind.Array })
        {
            CheckOnGround(r.Problems, r.FieldPath(key), p, half);
        }
        return p;
    }

    private static void CheckOnGround(ProblemList problems, string path, Vector2 p, Vector2 half)
    {
        if (MathF.Abs(p.X) > half.X || MathF.Abs(p.Y) > half.Y)
        {
            problems.Add(path, $"({JsonObjectReader.Format(p.X)}, {JsonObjectReader.Format(p.Y)}) is off the ground, which spans ±{JsonObjectReader.Format(half.X)} in x and ±{JsonObjectReader.Format(half.Y)} in z");
        }
    }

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
