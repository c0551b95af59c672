using CvUIFrameWork;

/// <summary>The end of a material blink's counted sweeps; its listeners hold the script functions that hear it.</summary>
public sealed class TweenMaterialEndEvent : TweenEndEvent;
