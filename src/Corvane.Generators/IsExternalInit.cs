#pragma warning disable IDE0130 // The compiler looks for it in this namespace.
namespace System.Runtime.CompilerServices;

/// <summary>Lets records and init-only members compile for the older library that compilers load generators on.</summary>
internal static class IsExternalInit;
