namespace Korvane;

/// <summary>How an interactable's light is drawn: left to the engine, per pixel, or per vertex.</summary>
public enum KorvaneLightRenderMode { Auto = 0, Important = 1, NotImportant = 2 }
