function Main()
end
