/*
 * Builds SoundClip objects by name from the parsed JSON of sounds, each wrapping a SoundRecipe of
 * layers and playback settings. Read passes each entry to ReadOne, which reads the layers through
 * ReadLayer and calls itself for alternates. Faults from all these levels land in one shared list,
 * and Read compares its count before and after an entry: if it is unchanged the clip is stored,
 * otherwise the name goes into the broken set.
 */
using System.Text.Json;

namespace Rankrunner.Engine;

/// <summary>sounds.json: each clip a synthesis recipe of layers.</summary>
internal static class SoundReader
{
    static readonly string[] Waves = { "sine", "square", "saw", "triangle", "noise" };

    public static void Read(JsonElement root, FaultList faults, Dictionary<string, SoundClip> into, HashSet<string> broken)
    {
        if (!new Fields(faults, "top level").IsObject(root, "", "an object of sounds by name")) return;
        foreach (var sound in root.EnumerateObject())
        {
            int before = faults.Count;
            var clip = ReadOne(sound.Name, sound.Value, faults);
            // Only the fault count is tested, so ReadOne must add a fault whenever it returns
            // null. Its one null return follows a failed IsObject check; a new one without a fault
            // would store a null clip.
            if (faults.Count == before) into[sound.Name] = clip!;
            else broken.Add("sound:" + sound.Name);
        }
    }

    static SoundClip? ReadOne(string name, JsonElement e, FaultList faults)
    {
        var f = new Fields(faults, $"sound '{name}'");
        if (!f.IsObject(e, "", "{ \"duration\": ..., \"layers\": [...] }")) return null;
        // These values stand for fields the JSON leaves out. Loudness starts as null so that a
        // recipe can tell "not given" from any number in its range.
        float duration = 0.2f, pitchVariation = 0f, volumeVariation = 0f;
        int maxVoices = 3;
        float? loudness = null;
        var alternates = new List<SoundRecipe>();
        var layers = new List<SoundLayer>();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "duration": duration = f.Number(p.Value, "duration", duration, 0.001f, 60f); break;
                case "layers":
                    if (p.Value.ValueKind != JsonValueKind.Array) { f.Fault("layers", $"expected an array of layers, got {ContentJson.Describe(p.Value)}"); break; }
                    int i = 0;
                    foreach (var layer in p.Value.EnumerateArray())
                    {
                        var l = ReadLayer(layer, f, $"layers[{i++}]");
                        if (l is not null) layers.Add(l);
                    }
                    break;
                case "pitchVariation": pitchVariation = f.Number(p.Value, "pitchVariation", 0f, 0f, 0.5f); break;
                case "volumeVariation": volumeVariation = f.Number(p.Value, "volumeVariation", 0f, 0f, 1f); break;
                case "loudness": loudness = f.Number(p.Value, "loudness", -20f, -60f, 0f); break;
                case "alternates":
                    if (p.Value.ValueKind != JsonValueKind.Array) { f.Fault("alternates", $"expected an array of sounds, got {ContentJson.Describe(p.Value)}"); break; }
                    int a = 0;
                    // Each alternate is read as a whole sound under a name such as
                    // "hit.alternates[0]", so its faults point at the take and also break the
                    // parent sound. Only the recipe is kept; the clip around it is dropped.
                    foreach (var take in p.Value.EnumerateArray())
                        if (ReadOne($"{name}.alternates[{a++}]", take, faults) is { } other) alternates.Add(other.Recipe);
                    break;
                // The cast drops any fraction, so 2.9 becomes 2 voices.
                case "maxVoices": maxVoices = (int)f.Number(p.Value, "maxVoices", 3f, 1f, 16f); break;
                default: f.Unknown(p.Name, "duration, layers, pitchVariation, volumeVariation, loudness, maxVoices, alternates"); break;
            }
        }
        return new SoundClip(name, new SoundRecipe
        {
            Duration = duration, Layers = layers, PitchVariation = pitchVariation, VolumeVariation = volumeVariation, MaxVoices = maxVoices, Loudness = loudness, Alternates = alternates,
        });
    }

    static SoundLayer? ReadLayer(JsonElement e, Fields f, string at)
    {
        if (!f.IsObject(e, at, "a layer object")) return null;
        string wave = "sine";
        // NaN marks endHz as not given. It cannot start as a copy of startHz, since "startHz" may
        // still follow in the object; the choice is made after the loop, so startHz 300 alone
        // gives 300 for both ends.
        float startHz = 440f, endHz = float.NaN, volume = 0.5f, attack = 0.005f, decay = 0.15f, delay = 0f;
        foreach (var p in e.EnumerateObject())
        {
            string field = $"{at}.{p.Name}";
            switch (p.Name)
            {
                case "wave": wave = f.OneOf(p.Value, field, Waves, wave); break;
                case "startHz": startHz = f.Number(p.Value, field, startHz, 1f, 24000f); break;
                case "endHz": endHz = f.Number(p.Value, field, 440f, 1f, 24000f); break;
                case "volume": volume = f.Number(p.Value, field, volume, 0f, 1f); break;
                case "attack": attack = f.Number(p.Value, field, attack, 0f, 60f); break;
                case "decay": decay = f.Number(p.Value, field, decay, 0f, 60f); break;
                case "delay": delay = f.Number(p.Value, field, delay, 0f, 60f); break;
                default: f.Unknown(field, "wave, startHz, endHz, volume, attack, decay, delay"); break;
            }
        }
        // A layer without an end frequency holds its pitch.
        return new SoundLayer { Wave = wave, StartHz = startHz, EndHz = float.IsNaN(endHz) ? startHz : endHz, Volume = volume, Attack = attack, Decay = decay, Delay = delay };
    }
}
