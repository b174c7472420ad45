namespace Knight.Platform; public static class Placeholder {}
