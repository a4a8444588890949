namespace Corvane.Engine.Maths; internal static class SeedMaths;
