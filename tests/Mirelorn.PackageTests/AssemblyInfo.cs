// The packages are linux-x64 releases, built and run by shell scripts.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
