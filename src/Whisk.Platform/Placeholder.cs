namespace Whisk.Platform; internal static class Placeholder {}
