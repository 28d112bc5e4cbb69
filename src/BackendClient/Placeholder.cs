namespace BackendClient; internal static class Placeholder {}
