namespace Corvane.Engine.Hosting; internal static class SeedHosting;
