Console.WriteLine("usage: Quillrush.Bundler pack DIR FILE | unpack FILE DIR | list FILE");
