namespace Corvane.Testing; public static class Seed;
