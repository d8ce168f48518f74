using System.Text.Json;

namespace Rankrunner.Engine;

/// <summary>
/// A piece of music as data: tempo, bar length, instruments and sections. Sections before <see cref="LoopFrom"/>
/// play once (an intro); the rest loop, unless <see cref="Loop"/> is off (a sting). Each track of a section
/// writes its notes one after another ("E4:1 G4:0.5:0.7 C3+E3+G3:2 -:1" = pitch or chord : beats [: velocity],
/// "-" a rest; MIDI numbers work as pitches) and repeats them to fill the section.
/// </summary>
public sealed class MusicPiece
{
    public string Name { get; init; } = "";
    public float Bpm { get; init; } = 100f;
    public int BeatsPerBar { get; init; } = 4;
    public bool Loop { get; init; } = true;
    public int LoopFrom { get; init; }
    public Dictionary<string, MusicInstrument> Instruments { get; init; } = new(StringComparer.Ordinal);
    public List<MusicSection> Sections { get; init; } = new();

    public float SecondsPerBeat => 60f / Bpm;

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads a piece file; any fault throws a <see cref="FormatException"/> naming the piece and what is wrong.</summary>
    public static MusicPiece Parse(string name, string json)
    {
        MusicPiece? piece;
        try { piece = JsonSerializer.Deserialize<MusicPiece>(json, Json); }
        catch (JsonException e) { throw new FormatException($"music/{name}.json: {e.Message}"); }
        if (piece is null) throw new FormatException($"music/{name}.json: empty");
        piece = new MusicPiece
        {
            Name = name, Bpm = piece.Bpm, BeatsPerBar = piece.BeatsPerBar, Loop = piece.Loop, LoopFrom = piece.LoopFrom,
            Instruments = new Dictionary<string, MusicInstrument>(piece.Instruments, StringComparer.Ordinal),
            Sections = piece.Sections,
        };
        piece.Check();
        return piece;
    }

    void Check()
    {
        string at = $"music/{Name}.json";
        if (!(Bpm >= 20f && Bpm <= 400f)) throw new FormatException($"{at}: bpm {Bpm} is outside 20–400");
        if (BeatsPerBar < 1 || BeatsPerBar > 16) throw new FormatException($"{at}: beatsPerBar {BeatsPerBar} is outside 1–16");
        if (Sections.Count == 0) throw new FormatException($"{at}: no sections");
        if (LoopFrom < 0 || LoopFrom >= Sections.Count) throw new FormatException($"{at}: loopFrom {LoopFrom} names no section");
        foreach (var (key, inst) in Instruments)
            if (MusicSynth.WaveOf(inst.Wave) < 0) throw new FormatException($"{at}: instrument '{key}': unknown wave '{inst.Wave}'");
        for (int s = 0; s < Sections.Count; s++)
        {
            var section = Sections[s];
            if (section.Bars < 1) throw new FormatException($"{at}: section {s}: bars must be at least 1");
            foreach (var track in section.Tracks)
            {
                if (!Instruments.ContainsKey(track.Instrument))
                    throw new FormatException($"{at}: section {s}: unknown instrument '{track.Instrument}'");
                foreach (var token in Tokens(track.Notes))
                    if (!TryNote(token, out _, out _, out _)) throw new FormatException($"{at}: section {s}, {track.Instrument}: bad note '{token}' (write pitch:beats[:velocity])");
            }
        }
    }

    static string[] Tokens(string notes) => notes.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>"C4+E4:2:0.8" → its pitches as MIDI numbers (none for a rest), length in beats, velocity.</summary>
    internal static bool TryNote(string token, out int[] pitches, out float beats, out float velocity)
    {
        pitches = Array.Empty<int>();
        beats = 0;
        velocity = 1f;
        var parts = token.Split(':');
        if (parts.Length is < 2 or > 3) return false;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (!float.TryParse(parts[1], System.Globalization.NumberStyles.Float, inv, out beats) || !(beats > 0)) return false;
        if (parts.Length == 3 && (!float.TryParse(parts[2], System.Globalization.NumberStyles.Float, inv, out velocity) || velocity < 0 || velocity > 1)) return false;
        if (parts[0] == "-") return true;
        var names = parts[0].Split('+');
        pitches = new int[names.Length];
        for (int i = 0; i < names.Length; i++)
            if (!TryPitch(names[i], out pitches[i])) return false;
        return true;
    }

    /// <summary>A note name ("C4" is MIDI 60, "F#3", "Bb2") or a MIDI number.</summary>
    public static bool TryPitch(string name, out int midi)
    {
        midi = 0;
        if (name.Length == 0) return false;
        if (char.IsDigit(name[0])) return int.TryParse(name, out midi) && midi is >= 0 and <= 127;
        int semis = char.ToUpperInvariant(name[0]) switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1 };
        if (semis < 0) return false;
        int i = 1;
        if (i < name.Length && name[i] == '#') { semis++; i++; }
        else if (i < name.Length && name[i] == 'b') { semis--; i++; }
        if (!int.TryParse(name.AsSpan(i), out int octave) || octave < 0 || octave > 8) return false;
        midi = (octave + 1) * 12 + semis;
        return true;
    }

    /// <summary>
    /// Every note in samples at <paramref name="sampleRate"/>, ordered by start, plus where the loop starts and
    /// where the piece (or its loop) ends. Times come from beats, so a bar-2-beat-4 note lands on its own sample.
    /// </summary>
    public List<MusicNote> Schedule(int sampleRate, out long loopStart, out long end)
    {
        var notes = new List<MusicNote>();
        var order = new List<string>(Instruments.Keys);
        double samplesPerBeat = SecondsPerBeat * (double)sampleRate;
        double sectionBeat = 0;
        loopStart = 0;
        for (int s = 0; s < Sections.Count; s++)
        {
            if (s == LoopFrom) loopStart = (long)Math.Round(sectionBeat * samplesPerBeat);
            var section = Sections[s];
            double beats = section.Bars * BeatsPerBar;
            foreach (var track in section.Tracks)
            {
                var tokens = Tokens(track.Notes);
                if (tokens.Length == 0) continue;
                int inst = order.IndexOf(track.Instrument);
                double beat = 0;
                for (int k = 0; beat < beats - 1e-6; k = (k + 1) % tokens.Length)
                {
                    TryNote(tokens[k], out var pitches, out float len, out float vel);
                    double to = Math.Min(beat + len, beats);
                    long start = (long)Math.Round((sectionBeat + beat) * samplesPerBeat);
                    int length = (int)(Math.Round((sectionBeat + to) * samplesPerBeat) - start);
                    foreach (int p in pitches)
                        notes.Add(new MusicNote(start, length, 440f * MathF.Pow(2f, (p - 69) / 12f), vel * track.Volume, inst));
                    beat += len;
                }
            }
            sectionBeat += beats;
        }
        end = (long)Math.Round(sectionBeat * samplesPerBeat);
        notes.Sort((a, b) => a.Start.CompareTo(b.Start));
        return notes;
    }

    /// <summary>The instruments in the order <see cref="MusicNote.Instrument"/> counts them.</summary>
    public MusicInstrument[] InstrumentArray()
    {
        var list = new MusicInstrument[Instruments.Count];
        int i = 0;
        foreach (var inst in Instruments.Values) list[i++] = inst;
        return list;
    }
}

public sealed class MusicSection
{
    public string Name { get; init; } = "";
    public int Bars { get; init; } = 4;
    public List<MusicTrackPart> Tracks { get; init; } = new();
}

public sealed class MusicTrackPart
{
    public string Instrument { get; init; } = "";
    public float Volume { get; init; } = 1f;
    public string Notes { get; init; } = "";
}
