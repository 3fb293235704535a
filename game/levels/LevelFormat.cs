/*
 * Describes each object of a level file as an ObjectShape: its field names, types, ranges,
 * defaults and whether a field may be left out. Smaller shapes such as Rope and Wall are nested in
 * Level, the shape of the whole file. LevelFileReader looks fields up by name through the typed
 * helpers at the end, so a name or type changed here must be changed there too. Rules that span
 * several fields, such as a position lying on the ground, are not expressed here but checked by
 * the reader.
 */
using Cordon.Engine.Content;

namespace _Project.Scripts.Levels;

/// <summary>
/// The fields of a level file with their ranges and limits, one table read by <see cref="LevelFileReader"/> and
/// written out as the level files' JSON Schema (content/schemas/level.schema.json). Positions are ground positions
/// [x, z] in world units; counts of entities are capped so that a level always plays at full frame rate.
/// </summary>
public static class LevelFormat
{
    /// <summary>The most camera men a level may hold.</summary>
    public const int MaxCameraMen = 24;

    /// <summary>The most crime places a level may hold.</summary>
    public const int MaxCrimePlaces = 8;

    /// <summary>The most camera spots a crime place may hold.</summary>
    public const int MaxSpots = 16;

    /// <summary>The most walls, and the most posts, a level may hold.</summary>
    public const int MaxWalls = 64;

    /// <summary>The most rope collectables a level may hold.</summary>
    public const int MaxCollectables = 32;

    /// <summary>The most decorations a level may hold.</summary>
    public const int MaxProps = 200;

    /// <summary>
    /// Only a coarse bound. The widest ground is 400, reaching 200 from the origin, so x = 300
    /// passes this range and is caught by the reader's check against the level's real ground.
    /// </summary>
    private const float Reach = 400f;

    /// <summary>
    /// Gives every ground position the same two numbers and the same range; an empty name is used
    /// for array items, which have no key of their own.
    /// </summary>
    private static VectorField Position(string name, string meaning) => new(name, 2, -Reach, Reach, meaning);

    /// <summary>
    /// The ranges alone don't make a sound rope: 20 particles hold only 1.9 units and 4000 hold
    /// 399.9, so the reader also compares restLength with the pool.
    /// </summary>
    public static readonly ObjectShape Rope = new("the rope",
    [
        new NumberField("restLength", 0.5f, 400f, "the rope's rest length at the start, at most (poolSize - 1) x 0.1"),
        new IntegerField("poolSize", 20, 4000, "particles of the rope (spacing 0.1); caps the length the rope can reach"),
        new NumberField("startRopeLen", 0f, 400f, "the allowance the rope may pay out to at the start"),
    ]);

    /// <summary>
    /// Size is the full width and depth, with a minimum above zero so that a wall is never flat;
    /// the reader halves it where it needs half-extents.
    /// </summary>
    public static readonly ObjectShape Wall = new("a wall",
    [
        Position("center", "the wall's centre"),
        new VectorField("size", 2, 0.1f, 400f, "width (x) and depth (z)"),
        new NumberField("height", 0.2f, 20f, "height", Default: 2f),
    ]);

    /// <summary>
    /// The radius also has a minimum above zero, so a post can't shrink to a line.
    /// </summary>
    public static readonly ObjectShape Post = new("a post",
    [
        Position("position", "the post's centre"),
        new NumberField("radius", 0.05f, 5f, "radius", Default: 0.3f),
    ]);

    /// <summary>
    /// The contour holds half-extents, unlike the full sizes of walls and the finish. At least one
    /// spot is needed, and the reader casts the spots' item to a VectorField, so that item must
    /// stay a vector.
    /// </summary>
    public static readonly ObjectShape CrimePlace = new("a crime place",
    [
        new TextField("name", "unique name of the crime place"),
        Position("position", "the crime place's centre; reporters go to the nearest"),
        new VectorField("contour", 2, 0.5f, 50f, "half-width and half-depth of the oval outline"),
        new ArrayField("spots", Position("", "a camera spot, a ground position [x, z]"), 1, MaxSpots, "where the reporters take their picture"),
    ]);

    /// <summary>
    /// Zero is a valid delay and a valid speed. Only finalSpeed has a default here.
    /// </summary>
    public static readonly ObjectShape CameraMan = new("a camera man",
    [
        Position("position", "where the reporter starts"),
        new NumberField("startRunDelay", 0f, 120f, "seconds after the level start before he runs"),
        new NumberField("speed", 0f, 30f, "run speed, units per second"),
        new NumberField("finalSpeed", 0f, 30f, "final-run speed, units per second", Default: 5f),
    ]);

    /// <summary>
    /// The length must be above zero, so a pick-up can only add to the allowance that the reader
    /// sums up.
    /// </summary>
    public static readonly ObjectShape Collectable = new("a collectable",
    [
        Position("position", "where the pick-up lies"),
        new NumberField("length", 0.1f, 500f, "rope added to the allowance"),
    ]);

    public static readonly ObjectShape Finish = new("the finish",
    [
        Position("position", "centre of the finish zone"),
        new VectorField("size", 2, 0.5f, 100f, "width and depth of the finish zone"),
    ]);

    /// <summary>
    /// The target is free text here; that it names an existing crime place is checked by the reader
    /// once those are read. Size has no default in this table, and the reader passes its own
    /// fallback of 8.
    /// </summary>
    public static readonly ObjectShape PhotoCamera = new("the photo camera",
    [
        new TextField("target", "name of the crime place photographed"),
        new NumberField("height", 2f, 200f, "height of the camera above the crime place", Default: 30f),
        new NumberField("size", 1f, 100f, "orthographic half-height of the photo"),
    ]);

    /// <summary>
    /// Takes its kinds from LevelProp.Kinds, so a new kind is added there. The reader falls back to
    /// "tree", which must stay in that list.
    /// </summary>
    public static readonly ObjectShape Prop = new("a prop",
    [
        new TextField("kind", "what the decoration is", LevelProp.Kinds),
        Position("position", "where it stands"),
        new NumberField("yaw", -360f, 360f, "turn about the vertical, degrees", Default: 0f),
    ]);

    /// <summary>
    /// Must stay below the shapes it nests: static fields are initialised in textual order, so a
    /// shape declared further down would still be null here. The arrays marked as not required
    /// match the members of LevelFile that default to an empty list, while crimePlaces and
    /// cameraMen need at least one entry.
    /// </summary>
    public static readonly ObjectShape Level = new("a level",
    [
        new TextField("name", "title of the level"),
        new VectorField("ground", 2, 10f, 400f, "width and depth of the ground, centred on the origin"),
        Position("ropeRoot", "where the rope is fixed"),
        Position("policeStart", "where the policeman starts"),
        new ObjectField("rope", Rope, "the rope"),
        new ArrayField("walls", new ObjectField("", Wall, "a wall"), 0, MaxWalls, "boxes that stop the policeman, the reporters and the rope") { Required = false },
        new ArrayField("posts", new ObjectField("", Post, "a post"), 0, MaxWalls, "posts to wrap the rope around") { Required = false },
        new ArrayField("crimePlaces", new ObjectField("", CrimePlace, "a crime place"), 1, MaxCrimePlaces, "the crime places"),
        new ArrayField("cameraMen", new ObjectField("", CameraMan, "a camera man"), 1, MaxCameraMen, "the reporters"),
        new ArrayField("collectables", new ObjectField("", Collectable, "a collectable"), 0, MaxCollectables, "rope pick-ups") { Required = false },
        new ObjectField("finish", Finish, "the finish zone"),
        new FlagField("tutorial", false, "the level holds the tutorial guide"),
        new TextField("goal", "the level's goal, one line on its start screen") { Required = false, MaxLength = LevelFile.MaxLineLength, SingleLine = true },
        new TextField("hint", "what the mechanic this level brings is for, one line on its start screen") { Required = false, MaxLength = LevelFile.MaxLineLength, SingleLine = true },
        new ObjectField("photoCamera", PhotoCamera, "the newspaper photo's framing"),
        new NumberField("viewSize", 0f, 200f, "orthographic half-height of the main camera; 0 fits the ground", Default: 0f),
        new ArrayField("props", new ObjectField("", Prop, "a prop"), 0, MaxProps, "decoration without gameplay") { Required = false },
    ]);

    /// <summary>
    /// These helpers spare the reader a cast at each lookup. The cast throws InvalidCastException
    /// if the field is of another type, so a mismatch between table and reader shows up as a
    /// programming error, not as a problem in the author's file.
    /// </summary>
    internal static NumberField Number(this ObjectShape shape, string name) => (NumberField)shape[name];

    internal static VectorField Vector(this ObjectShape shape, string name) => (VectorField)shape[name];

    /// <summary>
    /// Returns the description of the array, with its item type and count limits, not the entries
    /// of a file.
    /// </summary>
    internal static ArrayField List(this ObjectShape shape, string name) => (ArrayField)shape[name];

    /// <summary>
    /// Returns the field that holds the nested object; the fields inside it are looked up on their
    /// own shape, such as Finish.
    /// </summary>
    internal static ObjectField Nested(this ObjectShape shape, string name) => (ObjectField)shape[name];

    internal static TextField Text(this ObjectShape shape, string name) => (TextField)shape[name];
}
