namespace Corvane.Engine.Scenes; internal static class SeedScenes;
