/*
 * Turns the parsed JSON of pictures into Picture objects by name, collecting faults in a shared
 * list instead of stopping at the first. Read walks the top-level object and hands each entry to
 * ReadOne, which takes either a PNG path or a list of shapes, each read by ReadShape. An entry is
 * judged by comparing the fault count before and after it, so a fault at any depth keeps that
 * picture out of the result and puts its name among the broken ones.
 */
using System.Text.Json;

namespace Rankrunner.Engine;

/// <summary>pictures.json: each picture a PNG file of the content folder or a recipe of shapes.</summary>
internal static class PictureReader
{
    static readonly string[] Kinds = { "rect", "circle", "ring", "triangle", "line", "text" };

    public static void Read(JsonElement root, FaultList faults, string contentRoot, Dictionary<string, Picture> into, HashSet<string> broken)
    {
        if (!new Fields(faults, "top level").IsObject(root, "", "an object of pictures by name")) return;
        foreach (var picture in root.EnumerateObject())
        {
            int before = faults.Count;
            var result = ReadOne(picture.Name, picture.Value, faults, contentRoot);
            // Broken names carry the "picture:" prefix, the form content uses in a reference, so a
            // reference text can be compared with them as written.
            if (faults.Count == before && result is not null) into[picture.Name] = result;
            else broken.Add("picture:" + picture.Name);
        }
    }

    static Picture? ReadOne(string name, JsonElement e, FaultList faults, string contentRoot)
    {
        var f = new Fields(faults, $"picture '{name}'");
        int before = faults.Count;
        if (!f.IsObject(e, "", "{ \"file\": ... } or { \"shapes\": [...] }")) return null;
        string? file = null;
        List<PictureShape>? shapes = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "file":
                {
                    string path = f.String(p.Value, "file");
                    string? error = ContentLoader.CheckRelativePath(path, ".png");
                    // The path rules come first, so a refused path is not looked up on disk and
                    // gives one fault, not two.
                    if (error is not null) f.Fault("file", error);
                    else if (!File.Exists(Path.Combine(contentRoot, path))) f.Fault("file", $"'{path}' does not exist in the content folder");
                    else file = path;
                    break;
                }
                case "shapes":
                    if (p.Value.ValueKind != JsonValueKind.Array) { f.Fault("shapes", $"expected an array of shapes, got {ContentJson.Describe(p.Value)}"); break; }
                    // Set even for an empty array, so "shapes": [] counts as given in the
                    // either-or check after the loop.
                    shapes = new List<PictureShape>();
                    int i = 0;
                    foreach (var shape in p.Value.EnumerateArray())
                    {
                        var s = ReadShape(shape, f, $"shapes[{i++}]");
                        if (s is not null) shapes.Add(s);
                    }
                    break;
                default: f.Unknown(p.Name, "file, shapes"); break;
            }
        }
        // The two sides are equal when both are missing or both are given. The fault count is
        // compared too, because a rejected "file" also leaves file null and would otherwise draw a
        // second, misleading fault.
        if ((file is null) == (shapes is null) && faults.Count == before)
        {
            f.Fault("", "expected either \"file\" or \"shapes\", not both or neither");
            return null;
        }
        return new Picture(name, file, shapes is null ? null : new PictureRecipe { Shapes = shapes });
    }

    static PictureShape? ReadShape(JsonElement e, Fields f, string at)
    {
        if (!f.IsObject(e, at, "a shape object")) return null;
        string kind = "rect", text = "";
        Rgba color = Rgba.White;
        float[] points = Array.Empty<float>();
        float thickness = 0.08f;
        foreach (var p in e.EnumerateObject())
        {
            string field = $"{at}.{p.Name}";
            switch (p.Name)
            {
                case "kind": kind = f.OneOf(p.Value, field, Kinds, kind); break;
                case "color":
                    if (p.Value.ValueKind == JsonValueKind.String && Rgba.TryParse(p.Value.GetString()!, out var c)) color = c;
                    else f.Fault(field, $"expected a colour \"#rrggbb\" or \"#rrggbbaa\", got {ContentJson.Describe(p.Value)}");
                    break;
                case "points": points = f.Numbers(p.Value, field) ?? points; break;
                case "thickness": thickness = f.Number(p.Value, field, thickness, 0f, 1f); break;
                case "text": text = f.String(p.Value, field); break;
                default: f.Unknown(field, "kind, color, points, thickness, text"); break;
            }
        }
        // A text is drawn into its box (x, y, w, h), so it takes four numbers like a rect.
        int needed = kind switch { "rect" or "text" => 4, "circle" or "ring" => 3, "triangle" => 6, "line" => 4, _ => 2 };
        // Checked after the loop because "points" may come before "kind". Missing points leave the
        // empty array, so a ring without them is reported as taking 3 numbers, got 0. A kind added
        // to Kinds needs its own arm above, or it will be asked for 2 numbers.
        if (points.Length != needed)
            f.Fault($"{at}.points", $"a {kind} takes {needed} numbers, got {points.Length}");
        return new PictureShape { Kind = kind, Color = color, Points = points, Thickness = thickness, Text = text };
    }
}
