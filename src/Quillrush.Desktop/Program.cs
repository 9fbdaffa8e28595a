Console.WriteLine("Quillrush");
