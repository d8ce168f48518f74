/*
 * Carries the result of one validation run: ContentValidator appends to the fault list and fills
 * in the counts. Ok depends on the faults alone; a scene that could not be built is left out of
 * Scenes.
 */
namespace Rankrunner.Engine;

/// <summary>What a validation found: every fault, and how much content was checked.</summary>
public sealed class ContentReport
{
    public List<string> Faults { get; } = new();
    public int Scenes { get; set; }
    public int Templates { get; set; }
    public int Animations { get; set; }
    public int Sounds { get; set; }
    public int Pictures { get; set; }

    public bool Ok => Faults.Count == 0;

    public string Summary =>
        $"{Scenes} scene{(Scenes == 1 ? "" : "s")}, {Templates} template{(Templates == 1 ? "" : "s")}, " +
        $"{Animations} animation{(Animations == 1 ? "" : "s")}, {Sounds} sound{(Sounds == 1 ? "" : "s")}, {Pictures} picture{(Pictures == 1 ? "" : "s")}";
}
