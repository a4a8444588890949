namespace Corvane.Engine.Timing; internal static class SeedTiming;
