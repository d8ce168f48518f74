/*
 * Checks the music at two levels. MusicContentTests parses the shipped pieces, matches them
 * against the names in the scene JSON, and renders each through MusicSequencer to measure its
 * loudness. MusicCueTests builds a small scene and watches MusicTrack.Playing change as cues come
 * into range, are shown, hidden or destroyed.
 */
using System.Text.Json;

namespace Rankrunner.Game.Tests;

/// <summary>The shipped pieces: each reads, is heard, keeps headroom, and every scene that names one names a real one.</summary>
public class MusicContentTests
{
    static readonly string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Parses every piece afresh on each call. Two pieces with the same Name make ToDictionary
    /// throw, so a duplicate fails the tests too.
    /// </summary>
    static Dictionary<string, MusicPiece> Pieces() =>
        Directory.GetFiles(Path.Combine(ContentDir, "music"), "*.json")
            .Select(f => MusicPiece.Parse(Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)))
            .ToDictionary(p => p.Name);

    [Fact]
    public void Every_scene_of_the_game_plays_a_piece_that_exists()
    {
        var pieces = Pieces();
        foreach (var scene in new[] { "MainMenu", "FirstIntro", "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Ending" })
        {
            // Scene files may hold comments and trailing commas, which JsonDocument rejects by
            // default.
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentDir, "scenes", scene + ".json")),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            string? piece = null;
            // Objects without components are passed over. If a scene held several MusicTrack
            // components, the last one's Piece would be the one checked.
            foreach (var obj in doc.RootElement.GetProperty("objects").EnumerateArray())
                if (obj.TryGetProperty("components", out var comps))
                    foreach (var c in comps.EnumerateArray())
                        if (c.GetProperty("type").GetString() == "MusicTrack") piece = c.GetProperty("Piece").GetString();
            Assert.True(piece is not null, $"{scene} names no piece");
            Assert.True(pieces.ContainsKey(piece!), $"{scene} names '{piece}', which is not in music/");
        }
    }

    [Fact]
    public void Every_piece_is_heard_and_never_reaches_full_scale()
    {
        foreach (var piece in Pieces().Values)
        {
            var seq = new MusicSequencer(piece, 44100);
            // Room for two samples in each of the 4096 frames rendered per block.
            var buffer = new float[4096 * 2];
            float peak = 0f;
            double sum = 0;
            long n = 0;
            // Twenty seconds: every piece's loop comes round at least once.
            for (int block = 0; block < 44100 * 20 / 4096; block++)
            {
                // Cleared first so that nothing left from the previous block can count towards
                // this one's peak or sum.
                Array.Clear(buffer);
                seq.Render(buffer, 4096);
                foreach (float s in buffer) { peak = MathF.Max(peak, MathF.Abs(s)); sum += s * s; n++; }
            }
            Assert.True(peak < 0.9f, $"{piece.Name}: peak {peak}");
            // The root mean square over the whole render must pass 0.02. Looping pieces alone are
            // held to it, because silence after a piece that ends would pull its average down.
            if (piece.Loop) Assert.True(Math.Sqrt(sum / n) > 0.02, $"{piece.Name}: too quiet ({Math.Sqrt(sum / n)})");
        }
    }
}

public class MusicCueTests
{
    [Fact]
    public void A_boss_near_the_hero_takes_over_the_music_and_gives_it_back_when_it_dies()
    {
        using var t = new TestHost();
        var track = t.Add<MusicTrack>("Music");
        track.Piece = "meadow";
        var hero = t.Create("Hero");
        hero.Tag = "Player";
        var boss = t.Add<Rankrunner.Game.World.MusicCue>("Boss");
        boss.piece = "boss";
        boss.range = 10f;
        // The boss stands at x = 30 with a range of 10: a hero at the origin is out of range, one
        // at x = 25 is 5 units away and inside it.
        boss.SceneObject.Transform.Position = new System.Numerics.Vector3(30, 0, 0);
        var panel = t.Add<Rankrunner.Game.World.MusicCue>("Results");
        panel.piece = "results";
        // The panel's cue starts inactive, so it must not claim the music until the object is
        // switched on.
        panel.SceneObject.SetActive(false);
        t.Step();
        Assert.Equal("meadow", track.Playing);

        hero.Transform.Position = new System.Numerics.Vector3(25, 0, 0);
        t.Step();
        Assert.Equal("boss", track.Playing);

        // The results come up over the fight; closing them leaves the fight's music on.
        panel.SceneObject.SetActive(true);
        t.Step();
        Assert.Equal("results", track.Playing);
        panel.SceneObject.SetActive(false);
        t.Step();
        Assert.Equal("boss", track.Playing);
        hero.Transform.Position = Vector3Zero;
        t.Step();
        Assert.Equal("meadow", track.Playing);

        hero.Transform.Position = new System.Numerics.Vector3(25, 0, 0);
        t.Step();
        Assert.Equal("boss", track.Playing);
        // The hero is still within range here, so the music can return to the meadow only because
        // the boss is gone.
        t.Host.Destroy(boss.SceneObject);
        t.Step(2);
        Assert.Equal("meadow", track.Playing);
    }

    static readonly System.Numerics.Vector3 Vector3Zero = System.Numerics.Vector3.Zero;
}
