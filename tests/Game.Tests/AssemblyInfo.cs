// The current language is one static for the whole program, as the game declares it, and every scene
// with localised texts sets it: game tests run one at a time so no scene reads another's choice.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
