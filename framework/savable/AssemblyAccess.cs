using System.Runtime.CompilerServices;

// The crash test's child process drives single writer passes, as the tests do.
[assembly: InternalsVisibleTo("Cordon.SaveCrashChild")]
