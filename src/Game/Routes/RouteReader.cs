/*
 * Turns the JSON text of one route into a Route in a single pass, or throws RouteFormatException
 * at the first fault, so a caller never gets a half-filled route. Read parses the text, takes the
 * top-level fields, then walks the pairs in file order, which becomes the gate order. The private
 * helpers each fetch one value, check its JSON kind before converting it, and carry the file name
 * and field path along only to word the fault. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Lanecraft.Game.Routes;

/// <summary>
/// Reads a route file (JSON with Start, Finish, Pairs of A and B, Reward, LevelName, Number) and checks it
/// on its own terms: every field present and sensible, at least one pair. Faults name the file and the field.
/// </summary>
public static class RouteReader
{
    /// <summary>
    /// The name argument becomes Route.Name; a "Name" property in the JSON is not read. Unknown
    /// properties are ignored.
    /// </summary>
    public static Route Read(string file, string name, string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new RouteFormatException(file, $"not valid JSON ({e.Message})");
        }
        // The document rents pooled memory, so it is disposed on every way out. The route holds
        // only copied strings and numbers, and no JsonElement may outlive this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new RouteFormatException(file, "the route must be a JSON object");
            var route = new Route
            {
                Name = name,
                LevelName = String(file, root, "LevelName"),
                Number = Int(file, root, "Number"),
                Reward = Int(file, root, "Reward"),
                Start = ReadPoint(file, Member(file, root, "Start"), "Start"),
                Finish = ReadPoint(file, Member(file, root, "Finish"), "Finish"),
            };
            if (route.Number < 1) throw new RouteFormatException(file, $"Number must be 1 or more, not {route.Number}");
            if (route.Reward < 0) throw new RouteFormatException(file, $"Reward cannot be negative ({route.Reward})");
            if (route.LevelName.Length == 0) throw new RouteFormatException(file, "LevelName is empty");
            var pairs = Member(file, root, "Pairs");
            if (pairs.ValueKind != JsonValueKind.Array) throw new RouteFormatException(file, "Pairs must be a list");
            // Counts pairs only so that faults can say which one is wrong, as in
            // "Pairs[2].A.Position is missing".
            int i = 0;
            foreach (var pair in pairs.EnumerateArray())
            {
                if (pair.ValueKind != JsonValueKind.Object) throw new RouteFormatException(file, $"Pairs[{i}] must be an object with A and B");
                route.Pairs.Add(new PointPair
                {
                    A = ReadPoint(file, Member(file, pair, "A", $"Pairs[{i}]."), $"Pairs[{i}].A"),
                    B = ReadPoint(file, Member(file, pair, "B", $"Pairs[{i}]."), $"Pairs[{i}].B"),
                });
                i++;
            }
            if (route.Pairs.Count == 0) throw new RouteFormatException(file, "a route needs at least one pair of points (a gate)");
            return route;
        }
    }

    /// <summary>
    /// The caller must already know that obj is a JSON object, since TryGetProperty throws
    /// InvalidOperationException on other kinds. The prefix only affects the message.
    /// </summary>
    private static JsonElement Member(string file, JsonElement obj, string name, string prefix = "")
    {
        if (!obj.TryGetProperty(name, out var value)) throw new RouteFormatException(file, $"{prefix}{name} is missing");
        return value;
    }

    private static string String(string file, JsonElement obj, string name)
    {
        var value = Member(file, obj, name);
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new RouteFormatException(file, $"{name} must be text");
    }

    private static int Int(string file, JsonElement obj, string name)
    {
        var value = Member(file, obj, name);
        // The kind is tested first because TryGetInt32 throws on a non-number. It returns false
        // for 1.5 or 3000000000, which end in the same fault.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int v) ? v : throw new RouteFormatException(file, $"{name} must be a whole number");
    }

    private static Point ReadPoint(string file, JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new RouteFormatException(file, $"{where} must be an object with Position and Rotation");
        var position = Numbers(file, element, "Position", where, 3);
        var point = new Point { Position = new Vector3(position[0], position[1], position[2]) };
        // Rotation may be left out, and the point then keeps the identity rotation. A null
        // Rotation counts as present and fails in Numbers.
        if (element.TryGetProperty("Rotation", out _))
        {
            var r = Numbers(file, element, "Rotation", where, 4);
            var q = new Quaternion(r[0], r[1], r[2], r[3]);
            float length = q.Length();
            // Tolerates rounded values: (0, 0, 0, 0.9) has length 0.9 and is normalized to (0, 0,
            // 0, 1). All zeros are rejected here, before normalizing would divide by zero.
            if (length < 0.5f || length > 1.5f)
                throw new RouteFormatException(file, $"{where}.Rotation is not a rotation (its length is {length.ToString("0.###", CultureInfo.InvariantCulture)})");
            point.Rotation = Quaternion.Normalize(q);
        }
        return point;
    }

    private static float[] Numbers(string file, JsonElement element, string name, string where, int count)
    {
        if (!element.TryGetProperty(name, out var value)) throw new RouteFormatException(file, $"{where}.{name} is missing");
        // The exact length keeps the index below within the array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw new RouteFormatException(file, $"{where}.{name} needs {count} numbers");
        var numbers = new float[count];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw new RouteFormatException(file, $"{where}.{name} needs {count} numbers");
            float v = item.GetSingle();
            // A number too large for a float, such as 1e39, can be read as infinity, hence the
            // finite test. Exactly 100000 or -100000 still passes.
            if (!float.IsFinite(v) || MathF.Abs(v) > 100_000f) throw new RouteFormatException(file, $"{where}.{name} has a number out of range");
            numbers[i++] = v;
        }
        return numbers;
    }
}
