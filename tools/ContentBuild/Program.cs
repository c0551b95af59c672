Console.Error.WriteLine("usage: ContentBuild SOURCE_DIR OUT_DIR");
return 2;
