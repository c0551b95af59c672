return { text = 'hi from ' .. ... }
