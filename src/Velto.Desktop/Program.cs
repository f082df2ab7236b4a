Console.WriteLine("VeltoTV");
return 0;
